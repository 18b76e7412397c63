/*
 * Turns a node's rectangle and an optional sprite into textured quads or triangles on the draw
 * context. Draw settles the colour, the texture region and the fitted rectangle, then hands over
 * to DrawSliced or DrawFilled, or draws one quad itself. DrawFilled cuts the quad for straight
 * fills and passes the rest to DrawRadial, which builds a fan of triangles. Throughout, rectangle
 * y runs up while texture v runs down, so each path has to flip the vertical axis.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one): simple, nine-sliced by the sprite's borders, or filled
/// horizontally, vertically or radially by <see cref="FillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel for sliced borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public override void SetNativeSize()
    {
        // The region's size in pixels is taken one for one as canvas units; without a sprite the
        // rectangle stays as it is.
        if (Sprite != null) RectTransform.SetSize(Sprite.Region.Size);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var rect = RectTransform.Rect;
        var color = DrawColor(ctx.Alpha);
        if (color.A <= 0f) return;
        var tex = Sprite?.Texture;
        var uv = Sprite?.Uv ?? new Rect(0, 0, 1, 1);
        // Sliced images are left out because they are meant to stretch over the whole rectangle.
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) rect = Fit(rect, Sprite.Region.Size);
        switch (Type)
        {
            // A Sliced image without a sprite or borders fails this test and is drawn by the
            // default case as one stretched quad.
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                DrawSliced(ctx, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, rect, uv, tex, color);
                break;
            default:
                ctx.DrawRect(tex, rect, uv, color);
                break;
        }
    }

    private static Rect Fit(Rect rect, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return rect;
        // The smaller ratio makes the whole sprite fit: a 50 x 50 sprite in a 200 x 100 rectangle
        // gets scale 2 and becomes 100 x 100, centred.
        float scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var s = size * scale;
        var c = rect.Center;
        return new Rect(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
    }

    private void DrawSliced(UiDrawContext ctx, Rect rect, Color color)
    {
        var sprite = Sprite!;
        var tex = sprite.Texture;
        var b = sprite.Border; // left, bottom, right, top in pixels
        float k = PixelsPerUnitMultiplier <= 0 ? 1 : PixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // shrink the borders when the rectangle is smaller than they are
        if (l + r > rect.Width && l + r > 0) { float s = rect.Width / (l + r); l *= s; r *= s; }
        // For example, borders of 30 and 30 in a height of 40 are scaled by 2/3 to 20 each, which
        // leaves the middle row with no height instead of overlapping quads.
        if (bo + t > rect.Height && bo + t > 0) { float s = rect.Height / (bo + t); bo *= s; t *= s; }
        // Four cut lines per axis bound the three columns and three rows; the us and vs arrays
        // hold the matching cuts in the texture.
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
        var reg = sprite.Region;
        float tw = tex.Width, th = tex.Height;
        // The texture cuts use the unscaled borders, so PixelsPerUnitMultiplier changes how large
        // the borders are drawn, not which pixels they show.
        Span<float> us = stackalloc float[] { reg.X / tw, (reg.X + b.X) / tw, (reg.XMax - b.Z) / tw, reg.XMax / tw };
        // v runs down the texture: bottom of the region is its largest v
        Span<float> vs = stackalloc float[] { reg.YMax / th, (reg.YMax - b.Y) / th, (reg.Y + b.W) / th, reg.Y / th };
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                var local = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                // Rows go bottom to top while v falls, so vs[yi + 1] is the smaller v and serves
                // as the origin, which keeps the height positive.
                var uv = new Rect(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
                ctx.DrawRect(tex, local, uv, color);
            }
        }
    }

    private void DrawFilled(UiDrawContext ctx, Rect rect, Rect uv, Texture? tex, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Rectangle and texture are cut by the same fraction, so the picture is
                    // uncovered rather than squeezed: 0.25 of a 200-wide image draws 50 units with
                    // the matching quarter of the texture.
                    float w = rect.Width * f, uw = uv.Width * f;
                    if (FillOrigin == 1)
                        ctx.DrawRect(tex, new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), color);
                    else
                        ctx.DrawRect(tex, new Rect(rect.X, rect.Y, w, rect.Height), new Rect(uv.X, uv.Y, uw, uv.Height), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = rect.Height * f, vh = uv.Height * f;
                    // The top part of the rectangle takes the smallest v, starting at uv.Y, and
                    // the bottom part takes the largest, ending at uv.YMax. An origin other than 1
                    // fills from the bottom.
                    if (FillOrigin == 1)
                        ctx.DrawRect(tex, new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh), color);
                    else
                        ctx.DrawRect(tex, new Rect(rect.X, rect.Y, rect.Width, h), new Rect(uv.X, uv.YMax - vh, uv.Width, vh), color);
                    break;
                }
            default:
                DrawRadial(ctx, rect, uv, tex, color, f);
                break;
        }
    }

    private void DrawRadial(UiDrawContext ctx, Rect rect, Rect uv, Texture? tex, Color color, float amount)
    {
        if (amount >= 1f)
        {
            ctx.DrawRect(tex, rect, uv, color);
            return;
        }
        var center = rect.Center;
        // start angle from the origin side, measured counter-clockwise from +x
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * MathF.PI / 180f;
        // Angles grow counter-clockwise, so a clockwise fill has a negative sweep: 0.25 from the
        // bottom runs from -90 to -180 degrees, which is the left side.
        float sweep = amount * MathF.PI * 2f * (FillClockwise ? -1f : 1f);
        const int segments = 32;
        // The triangle count grows with the amount, so a step never exceeds 11.25 degrees: 0.25
        // uses 8 triangles, and a tiny amount still gets one.
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        var prev = EdgePoint(rect, center, start);
        for (int i = 1; i <= n; i++)
        {
            // Each angle is computed from the start rather than added up, so rounding does not
            // build up and the last edge lands on the full sweep.
            var next = EdgePoint(rect, center, start + sweep * i / n);
            ctx.DrawTriangle(tex, center, prev, next, Uv(rect, uv, center), Uv(rect, uv, prev), Uv(rect, uv, next), color);
            prev = next;
        }
    }

    // where a ray from the centre at this angle leaves the rectangle
    private static Vector2 EdgePoint(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width / 2, hy = r.Height / 2;
        // tx and ty are the distances along the ray to the vertical and horizontal sides, and the
        // nearer one is the exit. A ray almost parallel to a side gets MaxValue, which avoids
        // dividing by zero and lets the other win. In a 200 x 100 rectangle at 45 degrees, tx is
        // about 141 and ty about 71, so the point is (50, 50) from the centre.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2 Uv(Rect rect, Rect uv, Vector2 p)
    {
        // u and v are fractions from the lower left corner; v is then taken off uv.YMax, so a
        // point on the bottom edge reads the region's largest v.
        float u = (p.X - rect.X) / rect.Width, v = (p.Y - rect.Y) / rect.Height;
        return new Vector2(uv.X + u * uv.Width, uv.YMax - v * uv.Height);
    }
}
