namespace Sumtopia.Engine.Rendering;

/// <summary>A texture that cameras can draw into.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, string name = "render target")
        : base(width, height, null, name)
    {
        DepthBits = depthBits;
    }

    public int DepthBits { get; }
}
