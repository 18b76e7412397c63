using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

public sealed class Slot
{
    private readonly Skeleton skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        this.skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color { get; set; } = Color.White;
    public RegionAttachment? Attachment { get; set; }

    /// <summary>Shows the attachment of that name from the skeleton's skin (or the default skin); null hides the slot.</summary>
    public void SetAttachment(string? name) => Attachment = name == null ? null : skeleton.GetAttachment(Data.Index, name);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }
}
