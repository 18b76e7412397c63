using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>One image of an atlas; the texture may be given later (it loads on its own).</summary>
public sealed class AtlasPage(string fileName, int width, int height)
{
    public string FileName { get; } = fileName;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Texture? Texture { get; set; }
}
