namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Attachments by slot and name; a skeleton looks in its skin, then in the default skin.</summary>
public sealed class SkeletonSkin(string name)
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> attachments = [];

    public string Name { get; } = name;

    public int Count => attachments.Count;

    public void Add(int slotIndex, RegionAttachment attachment) => attachments[(slotIndex, attachment.Name)] = attachment;

    public RegionAttachment? Get(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));
}
