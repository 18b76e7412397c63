using System.Numerics;

namespace Sumtopia.Engine.Rendering;

/// <summary>A region of a texture with a pivot, a pixels-per-unit scale and nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f,
        Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture, y down from the top row.</summary>
    public Rect Region { get; }

    /// <summary>0..1 within the region; (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units at <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Bounds => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>Region in 0..1 texture coordinates (v down).</summary>
    public Rect Uv => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);

    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, null, null, pixelsPerUnit, border);

    public override string ToString() => $"Sprite '{Name}'";
}
