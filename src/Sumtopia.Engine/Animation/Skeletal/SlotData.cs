using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A drawing place on a bone; slots draw in their order, last on top.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;
    public Color Color { get; set; } = Color.White;

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; set; }
}
