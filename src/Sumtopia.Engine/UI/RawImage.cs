using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>Draws a texture (a photo, a render target) with a UV rectangle (0..1, y up); negative sizes flip.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override void SetNativeSize()
    {
        if (Texture != null)
            RectTransform.SetSize(new System.Numerics.Vector2(Texture.Width * MathF.Abs(UvRect.Width), Texture.Height * MathF.Abs(UvRect.Height)));
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var color = DrawColor(ctx.Alpha);
        if (color.A <= 0f) return;
        var r = UvRect;
        float u0 = r.X, u1 = r.X + r.Width;
        // UvRect is y up; textures are v down
        float v0 = 1f - (r.Y + r.Height), v1 = 1f - r.Y;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        ctx.DrawRect(Texture, RectTransform.Rect, new Rect(u0, v0, u1 - u0, v1 - v0), color);
    }
}
