/*
 * Samples a factor pair and sets the bone's scale from the setup value, not the current one, so
 * repeated calls do not compound: setup 2 with factor 1.5 gives 3 each time.
 */
using System.Numerics;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Factors that multiply the bone's setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, Vector2[] factors, KeyEase[] eases) : SkeletonTimeline(times, eases)
{
    public int BoneIndex { get; } = boneIndex;
    public Vector2[] Factors { get; } = factors;

    public override void Apply(Skeleton skeleton, float time)
    {
        var v = Sample(Factors, time);
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX * v.X;
        bone.ScaleY = bone.Data.ScaleY * v.Y;
    }
}
