/*
 * Keeps a shared list of the enabled sprite renderers and turns each one's sprite into a textured
 * quad in target pixels. The enable, disable and destroy hooks maintain the list, which the camera
 * pass filters and sorts before calling Draw. Draw builds a rectangle around the pivot, moves it
 * to world space and projects its corners through the camera.
 */
using System.Numerics;

namespace Sumtopia.Engine.Rendering;

/// <summary>Draws a sprite in the world, ordered by <see cref="SortingOrder"/> (higher on top).</summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly List<SpriteRenderer> Live = new();

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }

    internal static List<SpriteRenderer> All => Live;

    /// <summary>Size in world units (sprite bounds times the node's scale).</summary>
    public Vector2 Bounds
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            var s = Transform.LossyScale;
            return Sprite.Bounds * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    protected override void Awake() => Presentation.EnsureInstalled();

    protected override void OnEnable()
    {
        // The check keeps one entry per renderer, since Remove drops just the first match and a
        // duplicate would be drawn twice.
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal void Draw(IRenderBackend backend, Camera camera, Rect viewport)
    {
        if (Sprite == null || Color.A <= 0) return;
        var b = Sprite.Bounds;
        var pivot = Sprite.Pivot * b;
        // Local corners with the pivot at the origin: bounds of 2 by 1 and a centred pivot give x
        // -1..1 and y -0.5..0.5.
        float x0 = -pivot.X, x1 = b.X - pivot.X, y0 = -pivot.Y, y1 = b.Y - pivot.Y;
        var uv = Sprite.Uv;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        // Swapping texture coordinates mirrors the image inside an unchanged rectangle, so an
        // off-centre pivot stays in place.
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        var m = Transform.LocalToWorld;
        float aspect = viewport.Width / MathF.Max(1e-6f, viewport.Height);
        var q = new Quad
        {
            P0 = Project(camera, viewport, aspect, Vector3.Transform(new Vector3(x0, y1, 0), m)),
            P1 = Project(camera, viewport, aspect, Vector3.Transform(new Vector3(x0, y0, 0), m)),
            P2 = Project(camera, viewport, aspect, Vector3.Transform(new Vector3(x1, y0, 0), m)),
            P3 = Project(camera, viewport, aspect, Vector3.Transform(new Vector3(x1, y1, 0), m)),
            Uv0 = new(u0, v0), Uv1 = new(u0, v1), Uv2 = new(u1, v1), Uv3 = new(u1, v0),
            Color = Color,
        };
        backend.DrawQuad(Sprite.Texture, q);
    }

    private static Vector2 Project(Camera camera, Rect vp, float aspect, Vector3 world)
    {
        var v = camera.WorldToViewport(world, aspect);
        // Viewport y runs up but pixel y runs down, so v.Y = 1 lands on vp.Y.
        return new Vector2(vp.X + v.X * vp.Width, vp.Y + (1f - v.Y) * vp.Height);
    }
}
