using System.Numerics;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Draws nothing. Keeps the screen size and records every frame's commands; a frame that differs from the last
/// presented one counts as presented, as it would on a real device. When asked, it also keeps the frame's quads
/// and the numbers of the presented frames for tests, and hands the 3D passes their geometry.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly FrameRecorder _recorder = new();
    private Texture? _glyphs;

    public NullRenderBackend(int width = 1920, int height = 1080)
    {
        Resize(width, height);
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public int TargetWidth => _recorder.Target is { } t ? t.Width : ScreenWidth;
    public int TargetHeight => _recorder.Target is { } t ? t.Height : ScreenHeight;

    /// <summary>
    /// When true, every quad of the frame is kept in <see cref="Quads"/> (cleared at frame start), the 3D passes
    /// are recorded and each presented frame's number joins <see cref="PresentedFrames"/>.
    /// </summary>
    public bool Record { get; set; }

    public List<(Texture? Texture, Quad Quad, Rect? Scissor)> Quads { get; } = new();

    /// <summary><see cref="Time.FrameCount"/> of every frame that reached the device while recording.</summary>
    public List<int> PresentedFrames { get; } = new();

    /// <summary>Screenshot requests so far; each makes the next frame reach the device.</summary>
    public List<string> ScreenshotRequests { get; } = new();

    public FrameRecorder Recorder => _recorder;

    FrameRecorder? IRenderBackend.Recorder => _recorder;

    public bool DrawsWorld => Record;

    public int QuadCount { get; private set; }
    public int FrameCount { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        if (width != ScreenWidth || height != ScreenHeight) _recorder.Invalidate();
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void BeginFrame()
    {
        QuadCount = 0;
        if (Record) Quads.Clear();
        _recorder.Begin(ScreenWidth, ScreenHeight);
    }

    public void EndFrame()
    {
        FrameCount++;
        if (!_recorder.End()) return;
        _recorder.Presented.DropObjects();
        if (Record) PresentedFrames.Add(Time.FrameCount);
    }

    public void BeginTarget(RenderTexture? target) => _recorder.BeginTarget(target);

    public void EndTarget() => _recorder.EndTarget();

    public void Clear(Color color, Rect viewport) => _recorder.Clear(color, viewport);

    public void DrawQuad(Texture? texture, in Quad quad)
    {
        QuadCount++;
        _recorder.Quad(texture, quad);
        if (Record) Quads.Add((texture, quad, _recorder.Scissor));
    }

    public void PushScissor(Rect rect) => _recorder.PushScissor(rect);

    public void PopScissor() => _recorder.PopScissor();

    /// <summary>When true, every codepoint gets a placeholder glyph of its own, so text shows in the recording.</summary>
    public bool DrawGlyphs { get; set; }

    public bool TryGetGlyph(Font font, float pixelSize, int codepoint, out GlyphImage glyph)
    {
        if (!DrawGlyphs)
        {
            glyph = default;
            return false;
        }
        _glyphs ??= new Texture(2048, 2048, null, "placeholder glyphs");
        glyph = new GlyphImage(_glyphs, new Rect((codepoint & 0xFF) * 8, ((codepoint >> 8) & 0xFF) * 8, 8, 8), Vector2.Zero, 1f);
        return true;
    }

    public void Release(Texture texture) { }

    public void ReleaseHandle(object handle) { }

    /// <summary>Presents the next frame, like a real device would to take the picture; writes no file.</summary>
    public bool SaveScreenshot(string path)
    {
        ScreenshotRequests.Add(path);
        _recorder.Invalidate();
        return false;
    }

    public Vector2 WindowToScreen(Vector2 windowPoint) => windowPoint;

    public void Dispose() { }
}
