using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>Maps a graphic's local rectangles to screen quads (canvas world is y up, the screen y down).</summary>
public sealed class UiDrawContext
{
    internal IRenderBackend Backend = null!;
    internal float ScreenHeight;
    internal Matrix4x4 LocalToWorld;

    /// <summary>Product of the canvas groups' alphas above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    public IRenderBackend RenderBackend => Backend;

    internal void Begin(Graphic g, float alpha)
    {
        LocalToWorld = g.Transform.LocalToWorld;
        Alpha = alpha;
    }

    public Vector2 ToScreen(Vector2 local)
    {
        var w = Vector2.Transform(local, LocalToWorld);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>A local rectangle (y up) with a texture region (v down, v0 at the top).</summary>
    public void DrawRect(Texture? texture, Rect local, Rect uv, Color color)
    {
        if (local.Width == 0 || local.Height == 0) return;
        var q = new Quad
        {
            P0 = ToScreen(new Vector2(local.X, local.YMax)),
            P1 = ToScreen(new Vector2(local.X, local.Y)),
            P2 = ToScreen(new Vector2(local.XMax, local.Y)),
            P3 = ToScreen(new Vector2(local.XMax, local.YMax)),
            Uv0 = new Vector2(uv.X, uv.Y),
            Uv1 = new Vector2(uv.X, uv.YMax),
            Uv2 = new Vector2(uv.XMax, uv.YMax),
            Uv3 = new Vector2(uv.XMax, uv.Y),
            Color = color,
        };
        Backend.DrawQuad(texture, q);
    }

    /// <summary>A triangle as a degenerate quad (radial fills).</summary>
    public void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        var q = new Quad
        {
            P0 = ToScreen(a), P1 = ToScreen(b), P2 = ToScreen(c), P3 = ToScreen(c),
            Uv0 = uvA, Uv1 = uvB, Uv2 = uvC, Uv3 = uvC,
            Color = color,
        };
        Backend.DrawQuad(texture, q);
    }
}
