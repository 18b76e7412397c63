using System.Numerics;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Rendering;

/// <summary>Draws nothing. Keeps the screen size and, when asked, a record of the frame's quads for tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly Stack<Rect> _scissors = new();
    private readonly Stack<RenderTexture?> _targets = new();

    public NullRenderBackend(int width = 1920, int height = 1080)
    {
        Resize(width, height);
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public int TargetWidth => _targets.Count > 0 && _targets.Peek() is { } t ? t.Width : ScreenWidth;
    public int TargetHeight => _targets.Count > 0 && _targets.Peek() is { } t ? t.Height : ScreenHeight;

    /// <summary>When true, every quad of the frame is kept in <see cref="Quads"/> (cleared at frame start).</summary>
    public bool Record { get; set; }

    public List<(Texture? Texture, Quad Quad, Rect? Scissor)> Quads { get; } = new();

    public int QuadCount { get; private set; }
    public int FrameCount { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void BeginFrame()
    {
        QuadCount = 0;
        if (Record) Quads.Clear();
    }

    public void EndFrame()
    {
        FrameCount++;
        _scissors.Clear();
        _targets.Clear();
    }

    public void BeginTarget(RenderTexture? target) => _targets.Push(target);

    public void EndTarget()
    {
        if (_targets.Count > 0) _targets.Pop();
    }

    public void Clear(Color color, Rect viewport) { }

    public void DrawQuad(Texture? texture, in Quad quad)
    {
        QuadCount++;
        if (Record) Quads.Add((texture, quad, _scissors.Count > 0 ? _scissors.Peek() : null));
    }

    public void PushScissor(Rect rect) => _scissors.Push(_scissors.Count > 0 ? _scissors.Peek().Intersect(rect) : rect);

    public void PopScissor()
    {
        if (_scissors.Count > 0) _scissors.Pop();
    }

    public bool TryGetGlyph(Font font, float pixelSize, int codepoint, out GlyphImage glyph)
    {
        glyph = default;
        return false;
    }

    public void Release(Texture texture) { }

    public bool SaveScreenshot(string path) => false;

    public Vector2 WindowToScreen(Vector2 windowPoint) => windowPoint;

    public void Dispose() { }
}
