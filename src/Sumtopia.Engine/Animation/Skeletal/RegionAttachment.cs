using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>An atlas region placed on a slot's bone: centre, rotation, scale and size in skeleton units.</summary>
public sealed class RegionAttachment(string name, AtlasRegion region)
{
    public string Name { get; } = name;
    public AtlasRegion Region { get; } = region;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement of the quad on its bone.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);

    /// <summary>Corners top-left, bottom-left, bottom-right, top-right (y up) after <paramref name="bone"/>'s world matrix.</summary>
    public void ComputeCorners(in Matrix3x2 bone, Span<Vector2> corners)
    {
        var m = LocalMatrix * bone;
        float hw = Width * 0.5f, hh = Height * 0.5f;
        corners[0] = Vector2.Transform(new Vector2(-hw, hh), m);
        corners[1] = Vector2.Transform(new Vector2(-hw, -hh), m);
        corners[2] = Vector2.Transform(new Vector2(hw, -hh), m);
        corners[3] = Vector2.Transform(new Vector2(hw, hh), m);
    }
}
