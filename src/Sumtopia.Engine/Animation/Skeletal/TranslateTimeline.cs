using System.Numerics;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Offsets added to the bone's setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, Vector2[] offsets, KeyEase[] eases) : SkeletonTimeline(times, eases)
{
    public int BoneIndex { get; } = boneIndex;
    public Vector2[] Offsets { get; } = offsets;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, a) = Locate(time);
        var v = key < 0 ? Offsets[0] : key == Offsets.Length - 1 ? Offsets[key] : Vector2.Lerp(Offsets[key], Offsets[key + 1], a);
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X + v.X;
        bone.Y = bone.Data.Y + v.Y;
    }
}
