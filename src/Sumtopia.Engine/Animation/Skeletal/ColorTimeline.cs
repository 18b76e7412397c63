/*
 * Writes the sampled colour straight into the slot, replacing what was there.
 */
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>The slot's colour (tint and alpha) over time.</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, Color[] colors, KeyEase[] eases) : SkeletonTimeline(times, eases)
{
    public int SlotIndex { get; } = slotIndex;
    public Color[] Colors { get; } = colors;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, a) = Locate(time);
        // A negative key takes the first colour; the last key has no successor to blend with, so
        // its own colour holds.
        var c = key < 0 ? Colors[0] : key == Colors.Length - 1 ? Colors[key] : Color.LerpUnclamped(Colors[key], Colors[key + 1], a);
        skeleton.Slots[SlotIndex].Color = c;
    }
}
