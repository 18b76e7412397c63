using System.Numerics;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// What the engine needs from a drawing device. Coordinates are pixels of the current target, y down.
/// The null backend implements it without a window so layout and hit testing run the same headless.
/// </summary>
public interface IRenderBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Size of the game's drawing area (the letterboxed 16:9 region in a window).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Size of the target currently drawn into (screen or a render texture).</summary>
    int TargetWidth { get; }
    int TargetHeight { get; }

    void BeginFrame();
    void EndFrame();

    void BeginTarget(RenderTexture? target);
    void EndTarget();

    /// <summary>Clears the given pixel rectangle of the current target.</summary>
    void Clear(Color color, Rect viewport);

    void DrawQuad(Texture? texture, in Quad quad);

    /// <summary>Restricts drawing to the rectangle (intersected with any enclosing one).</summary>
    void PushScissor(Rect rect);
    void PopScissor();

    /// <summary>Glyph bitmap for a font rasterised near <paramref name="pixelSize"/>; false when nothing is drawn.</summary>
    bool TryGetGlyph(Font font, float pixelSize, int codepoint, out GlyphImage glyph);

    void Release(Texture texture);

    /// <summary>Frees a GPU object this backend made for a texture that no longer exists.</summary>
    void ReleaseHandle(object handle);

    /// <summary>Writes the last drawn frame as PNG; false when the backend cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>The frame's commands, for backends that record them (and present only frames that differ).</summary>
    FrameRecorder? Recorder => null;

    /// <summary>True when the 3D passes should hand their geometry to <see cref="Recorder"/>.</summary>
    bool DrawsWorld => false;

    /// <summary>Maps a window pixel to the game's drawing area (letterbox offset and scale).</summary>
    Vector2 WindowToScreen(Vector2 windowPoint);
}
