/*
 * Holds the loaded parts as given, without copying the collections, and offers lookups by name
 * that return null when nothing matches. Skeletons read it to build their bones and slots and,
 * through DefaultSkin, to find attachments the chosen skin lacks.
 */
namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Everything shared by the skeletons made from one file: bones, slots, skins, events and animations.</summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots,
        IReadOnlyDictionary<string, SkeletonSkin> skins, IReadOnlyDictionary<string, EventData> events,
        IReadOnlyDictionary<string, SkeletonAnimationData> animations, SkeletonAtlas atlas)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Events = events;
        Animations = animations;
        Atlas = atlas;
        // DefaultSkin is thus never null, even when the skins hold no default; the empty skin made
        // here is not added to Skins.
        DefaultSkin = skins.GetValueOrDefault(DefaultSkinName) ?? new SkeletonSkin(DefaultSkinName);
    }

    public const string DefaultSkinName = "default";

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyDictionary<string, SkeletonSkin> Skins { get; }
    public SkeletonSkin DefaultSkin { get; }
    public IReadOnlyDictionary<string, EventData> Events { get; }
    public IReadOnlyDictionary<string, SkeletonAnimationData> Animations { get; }
    public SkeletonAtlas Atlas { get; }

    public SkeletonAnimationData? FindAnimation(string name) => Animations.GetValueOrDefault(name);

    public BoneData? FindBone(string name)
    {
        // A linear search in list order where the first match wins.
        foreach (var b in Bones) if (b.Name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Name == name) return s;
        return null;
    }
}
