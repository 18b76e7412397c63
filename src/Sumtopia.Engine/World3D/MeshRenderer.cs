using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>Draws a mesh at its node with a texture and tint; depth tested, with optional alpha cut-out.</summary>
public sealed class MeshRenderer : Behaviour, IWorldBounds
{
    private static readonly List<MeshRenderer> Live = [];

    public Mesh? Mesh { get; set; }

    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Texels with less alpha than this are not drawn at all (and hide nothing behind them); 0 draws everything.</summary>
    public float AlphaCutoff { get; set; }

    /// <summary>Blended over what is behind it, drawn after the opaque meshes, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>Takes ambient and directional light; off for sky-lit or self-coloured things.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Among transparent meshes, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    public static IReadOnlyList<MeshRenderer> All => Live;

    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (Mesh == null) return false;
        (min, max) = WorldBounds.Transform(Mesh.Bounds.Min, Mesh.Bounds.Max, Transform.LocalToWorld);
        return true;
    }

    protected override void Awake() => WorldSystems.EnsureInstalled();

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);
}
