namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Degrees added to the bone's setup rotation; values are not wrapped, so 0 to 360 is a full turn.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] degrees, KeyEase[] eases) : SkeletonTimeline(times, eases)
{
    public int BoneIndex { get; } = boneIndex;
    public float[] Degrees { get; } = degrees;

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + Sample(Degrees, time);
    }
}
