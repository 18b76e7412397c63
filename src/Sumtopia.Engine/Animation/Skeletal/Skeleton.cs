using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>One posable instance of <see cref="SkeletonData"/>.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
        }
        bonesArray = bones;
        Bones = bones;
        var slots = new Slot[data.Slots.Count];
        for (var i = 0; i < slots.Length; i++) slots[i] = new Slot(data.Slots[i], bones[data.Slots[i].Bone.Index], this);
        slotsArray = slots;
        Slots = slots;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    // Arrays for the per-frame loops: enumerating the read-only views would allocate.
    private readonly Bone[] bonesArray;
    private readonly Slot[] slotsArray;

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones { get; }
    public IReadOnlyList<Slot> Slots { get; }

    /// <summary>The chosen skin, or null for the default skin alone.</summary>
    public SkeletonSkin? Skin { get; private set; }

    /// <summary>Tint of the whole skeleton, multiplied with each slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Flip with -1.</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Bone? RootBone => Bones.Count > 0 ? Bones[0] : null;

    public Bone? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Switches skin; slots then show their setup attachments from it. Unknown names are an error.</summary>
    public void SetSkin(string? name)
    {
        if (name == null || name == SkeletonData.DefaultSkinName) Skin = null;
        else Skin = Data.Skins.GetValueOrDefault(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no skin '{name}'", nameof(name));
        SetSlotsToSetupPose();
    }

    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.Get(slotIndex, name) ?? Data.DefaultSkin.Get(slotIndex, name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bonesArray) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in slotsArray) s.SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        var root = Matrix3x2.CreateScale(ScaleX, ScaleY);
        foreach (var b in bonesArray)
            b.World = b.LocalMatrix * (b.Parent?.World ?? root);
    }

    /// <summary>The quads to draw, in slot order, in skeleton space (y up).</summary>
    public void BuildQuads(List<SkeletonQuad> quads)
    {
        quads.Clear();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in slotsArray)
        {
            if (slot.Attachment is not { } att) continue;
            var color = Color * slot.Color * att.Color;
            if (color.A <= 0f) continue;
            att.ComputeCorners(slot.Bone.World, corners);
            quads.Add(new SkeletonQuad(corners[0], corners[1], corners[2], corners[3], att.Region, color));
        }
    }
}
