/*
 * Moves one bone over time by sampling its offset keys with the base class and writing the result
 * to the bone's local position.
 */
using System.Numerics;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Offsets added to the bone's setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, Vector2[] offsets, KeyEase[] eases) : SkeletonTimeline(times, eases)
{
    public int BoneIndex { get; } = boneIndex;
    public Vector2[] Offsets { get; } = offsets;

    public override void Apply(Skeleton skeleton, float time)
    {
        var v = Sample(Offsets, time);
        var bone = skeleton.Bones[BoneIndex];
        // Built on the setup position, not the current one, so repeated calls do not add up.
        bone.X = bone.Data.X + v.X;
        bone.Y = bone.Data.Y + v.Y;
    }
}
