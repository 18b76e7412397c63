namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Which attachment a slot shows from each key on (null hides the slot).</summary>
public sealed class AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    : SkeletonTimeline(times, new KeyEase[times.Length])
{
    public int SlotIndex { get; } = slotIndex;
    public string?[] Names { get; } = names;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, _) = Locate(time);
        if (key < 0) return;
        skeleton.Slots[SlotIndex].SetAttachment(Names[key]);
    }
}
