/*
 * Acts as a headless 1x1 render backend whose drawing calls do nothing, and lists the GPU handles
 * it is told to free. A test sets it as a texture's Owner, and once the engine lets go of that
 * texture the handle appears in Released, in the order of the calls.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Tests.Content;

/// <summary>A drawing backend that only records which GPU objects it was asked to free.</summary>
internal sealed class ReleaseRecorder : IRenderBackend
{
    public List<object> Released { get; } = [];

    public bool IsHeadless => true;
    public int ScreenWidth => 1;
    public int ScreenHeight => 1;
    public int TargetWidth => 1;
    public int TargetHeight => 1;

    public void ReleaseHandle(object handle) => Released.Add(handle);

    public void Release(Texture texture)
    {
        // The handle is cleared once it has been recorded, so releasing the same texture again, or
        // one that was never uploaded, adds nothing.
        if (texture.Handle is { } handle) Released.Add(handle);
        texture.Handle = null;
    }

    public void BeginFrame() { }
    public void EndFrame() { }
    public void BeginTarget(RenderTexture? target) { }
    public void EndTarget() { }
    public void Clear(Color color, Rect viewport) { }
    public void DrawQuad(Texture? texture, in Quad quad) { }
    public void PushScissor(Rect rect) { }
    public void PopScissor() { }

    public bool TryGetGlyph(Font font, float pixelSize, int codepoint, out GlyphImage glyph)
    {
        // Reports every glyph as unavailable.
        glyph = default;
        return false;
    }

    public bool SaveScreenshot(string path) => false;
    public Vector2 WindowToScreen(Vector2 windowPoint) => windowPoint;
    public void Dispose() { }
}
