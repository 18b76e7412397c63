using System.Numerics;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// A textured quad in target pixels (y down). Corners run top-left, bottom-left, bottom-right, top-right;
/// UVs have v = 0 at the image's top row.
/// </summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;

    public static Quad Axis(Rect screen, Rect uv, Color color) => new()
    {
        P0 = new(screen.X, screen.Y), P1 = new(screen.X, screen.YMax),
        P2 = new(screen.XMax, screen.YMax), P3 = new(screen.XMax, screen.Y),
        Uv0 = new(uv.X, uv.Y), Uv1 = new(uv.X, uv.YMax), Uv2 = new(uv.XMax, uv.YMax), Uv3 = new(uv.XMax, uv.Y),
        Color = color,
    };
}
