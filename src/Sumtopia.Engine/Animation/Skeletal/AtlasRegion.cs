using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A named pixel rectangle of an atlas page (y down from the page's top row).</summary>
public sealed class AtlasRegion(string name, AtlasPage page, int x, int y, int width, int height)
{
    public string Name { get; } = name;
    public AtlasPage Page { get; } = page;
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The region in 0..1 page coordinates (v down).</summary>
    public Rect Uv => new((float)X / Page.Width, (float)Y / Page.Height, (float)Width / Page.Width, (float)Height / Page.Height);
}
