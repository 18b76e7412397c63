using System.Numerics;
using Raylib_cs;
using Sumtopia.Engine.World3D;
using Font = Sumtopia.Engine.Text.Font;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Draws with raylib. The game draws into an off-screen 16:9 target that is letterboxed into the window, so the
/// layout never sees odd aspect ratios and screenshots are exactly the game's area. A frame is recorded first and
/// sent to the window only when it would change the picture; a still screen leaves the window as it is.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const int RlQuads = 0x0007;
    private const float Aspect = 16f / 9f;

    // em sizes atlases are made at; text picks the nearest larger one and scales down with bilinear filtering
    private static readonly int[] AtlasSizes = { 16, 24, 32, 48, 64, 96, 128, 192 };

    private readonly FrameRecorder _recorder = new();
    private readonly OverdrawCuller _culler = new();
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColourBuffer = 0x4000;
    private readonly OverdrawCuller _backgroundCuller = new();
    private readonly List<DrawCommand> _backgroundCommands = new();
    private const int StillFramesBeforeRelease = 60;
    private RenderTexture2D _background;
    private int _stillFrames;
    private bool _hasBackground;
    private int _backgroundCount;
    private Surface _surface;
    private bool _direct;
    private bool _frameValid;
    private Rect? _clip;
    private readonly Dictionary<(Font Font, int Size, int Block), GlyphPage> _pages = new();
    private readonly List<Texture> _owned = new();
    private RenderTexture2D _frame;
    private bool _hasFrame;
    private Rect _letterbox;
    private Color _letterboxColor = Color.Black;
    private string? _screenshotPath;
    private bool _lastScreenshotOk;

    private sealed class GlyphPage
    {
        public Texture? Atlas;
        public readonly Dictionary<int, (Rect Source, Vector2 Offset)> Glyphs = new();
        public float Scale;
    }

    public bool IsHeadless => false;
    public int ScreenWidth { get; private set; } = 1;
    public int ScreenHeight { get; private set; } = 1;
    public int TargetWidth => _recorder.Target is { } t ? t.Width : ScreenWidth;
    public int TargetHeight => _recorder.Target is { } t ? t.Height : ScreenHeight;

    public FrameRecorder Recorder => _recorder;

    FrameRecorder? IRenderBackend.Recorder => _recorder;

    public bool DrawsWorld => true;

    /// <summary>The window area the game is shown in.</summary>
    public Rect Letterbox => _letterbox;

    /// <summary>The colour of the window around the game's area.</summary>
    public Color LetterboxColor
    {
        get => _letterboxColor;
        set
        {
            if (_letterboxColor == value) return;
            _letterboxColor = value;
            _recorder.Invalidate();
        }
    }

    public int GlyphPageCount => _pages.Count;

    /// <summary>True when the last frame reached the window; false when it would have drawn the same picture.</summary>
    public bool PresentedLastFrame { get; private set; }

    /// <summary>Writes the next finished frame to <paramref name="path"/> (PNG).</summary>
    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        _recorder.Invalidate();
    }

    public bool LastScreenshotSucceeded => _lastScreenshotOk;

    /// <summary>Makes the next frame reach the window even if it draws the same (the window was uncovered or refocused).</summary>
    public void Invalidate() => _recorder.Invalidate();

    public void BeginFrame()
    {
        int ww = Math.Max(1, Raylib.GetScreenWidth()), wh = Math.Max(1, Raylib.GetScreenHeight());
        float w = ww, h = wh;
        if (w / h > Aspect) w = h * Aspect; else h = w / Aspect;
        int gw = Math.Max(1, (int)MathF.Round(w)), gh = Math.Max(1, (int)MathF.Round(h));
        var letterbox = new Rect(MathF.Floor((ww - gw) / 2f), MathF.Floor((wh - gh) / 2f), gw, gh);
        if (letterbox != _letterbox) _recorder.Invalidate();
        _letterbox = letterbox;
        if (!_hasFrame || gw != ScreenWidth || gh != ScreenHeight)
        {
            if (_hasFrame) Raylib.UnloadRenderTexture(_frame);
            _frame = Raylib.LoadRenderTexture(gw, gh);
            Raylib.SetTextureFilter(_frame.Texture, Raylib_cs.TextureFilter.Bilinear);
            _hasFrame = true;
            _frameValid = false;
            _backgroundCount = 0;
            ScreenWidth = gw;
            ScreenHeight = gh;
            _recorder.Invalidate();
        }
        _recorder.Begin(ScreenWidth, ScreenHeight);
    }

    public void EndFrame()
    {
        PresentedLastFrame = _recorder.End();
        if (!PresentedLastFrame)
        {
            // A still screen needs no flattened background; give its memory back until something moves again.
            if (++_stillFrames == StillFramesBeforeRelease) ReleaseBackground();
            return;
        }
        _stillFrames = 0;
        try
        {
            Present(_recorder.Presented);
        }
        finally
        {
            _recorder.Presented.DropObjects();
        }
    }

    /// <summary>
    /// Sends a recorded frame to the window. A small change is drawn again only where it differs, into the
    /// off-screen picture that keeps the rest, which is then copied to the window. A frame drawn whole goes straight
    /// to the window when the game's area is the whole window, otherwise off screen and letterboxed.
    /// </summary>
    private void Present(DrawRecording frame)
    {
        bool fills = _letterbox.X == 0 && _letterbox.Y == 0
            && (int)_letterbox.Width == Raylib.GetScreenWidth() && (int)_letterbox.Height == Raylib.GetScreenHeight();
        var damage = _recorder.Damage;
        bool small = damage is { } d && !WorldUnder(frame, d);
        _clip = small && _frameValid ? damage : null;
        _direct = !small && fills;
        _frameValid = !_direct;
        int flattened = PrepareBackground(frame);
        _culler.Cull(frame, ScreenWidth, ScreenHeight, IsOpaque, _clip, from: flattened);

        Raylib.BeginDrawing();
        _surface = _direct ? Surface.Window : Surface.Frame;
        BeginFrameTarget();
        if (flattened > 0) CopyBackground();
        else Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        Replay(frame, flattened, frame.Count, _culler);
        if (!_direct) Raylib.EndTextureMode();
        if (_screenshotPath != null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            _lastScreenshotOk = WritePng(path);
        }
        if (!_direct && fills) CopyFrameToWindow();
        else if (!_direct)
        {
            Raylib.ClearBackground(ToRl(_letterboxColor));
            // The picture is opaque: copying it without blending is cheaper and keeps it exactly as drawn.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            var src = new Rectangle(0, 0, ScreenWidth, -ScreenHeight);
            var dst = new Rectangle(_letterbox.X, _letterbox.Y, _letterbox.Width, _letterbox.Height);
            Raylib.DrawTexturePro(_frame.Texture, src, dst, Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Copies the off-screen picture to the window pixel for pixel, without drawing a textured quad.</summary>
    private void CopyFrameToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _frame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, ScreenWidth, ScreenHeight, 0, 0, ScreenWidth, ScreenHeight, ColourBuffer);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>True when a 3D pass on the frame draws under <paramref name="area"/>: its depth is not kept, so it cannot be redrawn in part.</summary>
    private static bool WorldUnder(DrawRecording frame, Rect area)
    {
        bool onFrame = true;
        for (int i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.Target) onFrame = c.Object == 0;
            else if (onFrame && c.Op == DrawOp.BeginWorld && new Rect(c.Uv0.X, c.Uv0.Y, c.Uv1.X, c.Uv1.Y).Overlaps(area)) return true;
        }
        return false;
    }

    /// <summary>Pixels the last presented frame's 2D commands covered, and how many commands it left out as hidden.</summary>
    public long LastFramePixels => _culler.Pixels;

    public int LastFrameCulled => _culler.Culled;

    private static bool IsOpaque(Texture? texture) => texture == null || (!texture.IsDisposed && texture.IsOpaque);

    /// <summary>What the frame's own commands draw into: the window, the kept off-screen picture, or the flattened background.</summary>
    private enum Surface { Window, Frame, Background }

    private void BeginFrameTarget()
    {
        switch (_surface)
        {
            case Surface.Window: Raylib.EndTextureMode(); break;
            case Surface.Frame: Raylib.BeginTextureMode(_frame); break;
            case Surface.Background: Raylib.BeginTextureMode(_background); break;
        }
        if (_clip is { } clip) ApplyScissor(clip);
    }

    /// <summary>
    /// The number of leading commands drawn from the flattened background this frame, or 0. A run of plain 2D
    /// commands at the start that stayed the same since the last frame and covers the screen more than once and a
    /// half (a backdrop under a card or a dimmed layer) is drawn once into a texture; later frames copy it instead
    /// of drawing every layer again, as long as those commands stay the same.
    /// </summary>
    private int PrepareBackground(DrawRecording frame)
    {
        if (_backgroundCount > 0 && frame.Count >= _backgroundCount
            && frame.Span[.._backgroundCount].SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_backgroundCommands)))
            return _backgroundCount;
        _backgroundCount = 0;
        int k = FlattenablePrefix(frame, _recorder.CommonPrefix);
        if (k == 0) return 0;
        _backgroundCuller.Cull(frame, ScreenWidth, ScreenHeight, IsOpaque, null, 0, k);
        if (_backgroundCuller.Pixels < 1.5 * ScreenWidth * ScreenHeight) return 0;

        if (!_hasBackground || _background.Texture.Width != ScreenWidth || _background.Texture.Height != ScreenHeight)
        {
            if (_hasBackground) Raylib.UnloadRenderTexture(_background);
            _background = LoadColourTarget(ScreenWidth, ScreenHeight);
            _hasBackground = true;
        }
        var clip = _clip;
        (_clip, _surface) = (null, Surface.Background);
        BeginFrameTarget();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        Replay(frame, 0, k, _backgroundCuller);
        Raylib.EndTextureMode();
        _clip = clip;
        _backgroundCommands.Clear();
        for (int i = 0; i < k; i++) _backgroundCommands.Add(frame[i]);
        _backgroundCount = k;
        return k;
    }

    /// <summary>A render target with a colour buffer only: 2D layers need no depth, and the rasteriser's memory is the machine's.</summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        target.Texture = new RlTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return target;
    }

    /// <summary>How many leading commands, all shared with the last frame, are plain 2D ones on the frame ending outside any scissor.</summary>
    private static int FlattenablePrefix(DrawRecording frame, int shared)
    {
        int k = 0;
        bool clipped = false;
        for (int i = 0; i < Math.Min(shared, frame.Count); i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.Target && c.Object == 0) clipped = false;
            else if (c.Op == DrawOp.Scissor) clipped = true;
            else if (c.Op == DrawOp.NoScissor) clipped = false;
            else if (c.Op is not (DrawOp.Quad or DrawOp.Clear)) break;
            if (!clipped) k = i + 1;
        }
        return k;
    }

    /// <summary>Draws the flattened background over the frame's surface as one quad without blending (within the scissor, when only part is redrawn).</summary>
    private void CopyBackground()
    {
        Blending.Set(false);
        var colour = _background.Texture;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(colour.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // render targets keep their bottom row first
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, ScreenHeight);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(ScreenWidth, ScreenHeight);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(ScreenWidth, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Blending.Set(true);
    }

    private void Replay(DrawRecording frame, int from, int to, OverdrawCuller culler)
    {
        int targetW = ScreenWidth, targetH = ScreenHeight;
        bool scissor = _clip != null, onFrame = true, blendedPart = false, hasSky = false;
        DrawCommand sky = default;
        for (int i = from; i < to; i++)
        {
            var c = frame[i];
            if (culler.IsHidden(i)) continue;
            switch (c.Op)
            {
                case DrawOp.Target:
                    if (scissor) Raylib.EndScissorMode();
                    scissor = false;
                    Raylib.EndTextureMode();
                    onFrame = frame.ObjectAt(i) is not RenderTexture;
                    if (frame.ObjectAt(i) is RenderTexture rt)
                    {
                        Raylib.BeginTextureMode((RenderTexture2D)EnsureTarget(rt));
                        (targetW, targetH) = (rt.Width, rt.Height);
                    }
                    else
                    {
                        BeginFrameTarget();
                        scissor = _clip != null;
                        (targetW, targetH) = (ScreenWidth, ScreenHeight);
                    }
                    Rlgl.DisableBackfaceCulling();
                    break;
                case DrawOp.Scissor:
                    var r = new Rect(c.P0.X, c.P0.Y, c.P1.X, c.P1.Y);
                    ApplyScissor(_clip is { } clip && onFrame ? r.Intersect(clip) : r);
                    scissor = true;
                    break;
                case DrawOp.NoScissor:
                    if (_clip is { } whole && onFrame) ApplyScissor(whole);
                    else if (scissor) Raylib.EndScissorMode();
                    scissor = _clip != null && onFrame;
                    break;
                case DrawOp.Clear:
                    bool full = c.P0.X <= 0 && c.P0.Y <= 0 && c.P1.X >= targetW && c.P1.Y >= targetH;
                    if (full) Raylib.ClearBackground(ToRl(c.C0));
                    else Raylib.DrawRectangleRec(new Rectangle(c.P0.X, c.P0.Y, c.P1.X, c.P1.Y), ToRl(c.C0));
                    break;
                case DrawOp.Quad:
                    ReplayQuad(frame.ObjectAt(i) as Texture, c);
                    break;
                case DrawOp.Sky when i + 1 < frame.Count && frame[i + 1].Op == DrawOp.BeginWorld:
                    // drawn inside the pass, behind what is opaque
                    sky = c;
                    hasSky = true;
                    break;
                case DrawOp.Sky:
                    bool opaqueSky = c.C0.A8 == 255 && c.C1.A8 == 255;
                    if (opaqueSky) Blending.Set(false);
                    Raylib.DrawRectangleGradientV((int)c.P0.X, (int)c.P0.Y, (int)c.P1.X, (int)c.P1.Y, ToRl(c.C0), ToRl(c.C1));
                    if (opaqueSky) Blending.Set(true);
                    break;
                case DrawOp.BeginWorld:
                    WorldReplay.Begin(c, targetH);
                    blendedPart = false;
                    if (hasSky) i = ReplayOpaqueUnderSky(frame, i, sky);
                    hasSky = false;
                    break;
                case DrawOp.Mesh:
                    var texture = frame.ObjectAt(i) as Texture;
                    var id = TextureId(texture);
                    WorldReplay.Mesh(c, frame.MeshAt(i)!, frame.MatrixAt(c.Index), texture, id, !blendedPart && IsOpaque(texture));
                    break;
                case DrawOp.Blended:
                    WorldReplay.Blended();
                    blendedPart = true;
                    break;
                case DrawOp.WorldQuad:
                    WorldReplay.Quad(c, TextureId(frame.ObjectAt(i) as Texture));
                    break;
                case DrawOp.EndWorld:
                    WorldReplay.End(targetW, targetH);
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Blending.Set(true);
    }

    /// <summary>
    /// The opaque part of a 3D pass with its sky: meshes that cover what is behind them whatever it is first, then
    /// the sky where they left the depth clear, then the rest in their order (they may blend with the sky).
    /// Gives the index of the last command it drew.
    /// </summary>
    private int ReplayOpaqueUnderSky(DrawRecording frame, int begin, in DrawCommand sky)
    {
        int end = begin + 1;
        while (end < frame.Count && frame[end].Op is not (DrawOp.Blended or DrawOp.EndWorld)) end++;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = begin + 1; j < end; j++)
            {
                var c = frame[j];
                if (c.Op != DrawOp.Mesh) continue;
                var texture = frame.ObjectAt(j) as Texture;
                bool solid = c.Value <= 0f && c.C0.A8 == 255 && IsOpaque(texture);
                if (solid != (pass == 0)) continue;
                WorldReplay.Mesh(c, frame.MeshAt(j)!, frame.MatrixAt(c.Index), texture, TextureId(texture), solid);
            }
            if (pass == 0) WorldReplay.SkyBehind(sky);
        }
        return end - 1;
    }

    private bool WritePng(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Image image;
            if (_direct)
            {
                Rlgl.DrawRenderBatchActive();
                image = Raylib.LoadImageFromScreen();
            }
            else
            {
                image = Raylib.LoadImageFromTexture(_frame.Texture);
                Raylib.ImageFlipVertical(&image);
            }
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"could not write the screenshot to {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    public bool SaveScreenshot(string path)
    {
        RequestScreenshot(path);
        return true;
    }

    public void BeginTarget(RenderTexture? target) => _recorder.BeginTarget(target);

    public void EndTarget() => _recorder.EndTarget();

    public void Clear(Color color, Rect viewport) => _recorder.Clear(color, viewport);

    public void DrawQuad(Texture? texture, in Quad q)
    {
        if (q.Color.A8 == 0) return;
        _recorder.Quad(texture, q);
    }

    private void ReplayQuad(Texture? texture, in DrawCommand q)
    {
        uint id = TextureId(texture);
        var c = q.C0;
        // A large opaque quad (a background) is drawn without blending; small ones keep one batch.
        var bounds = DamageFinder.Bounds(q);
        bool large = bounds.Width * bounds.Height >= ScreenWidth * ScreenHeight / 8f;
        Blending.Set(!(large && c.A8 == 255 && IsOpaque(texture)));
        if (texture != null && Minified(texture, q)) EnsureMipmaps(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        // GL keeps render targets bottom row first; flip them so they show the way they were drawn
        bool flip = texture is RenderTexture;
        Rlgl.TexCoord2f(q.Uv0.X, flip ? 1f - q.Uv0.Y : q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(q.Uv1.X, flip ? 1f - q.Uv1.Y : q.Uv1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.TexCoord2f(q.Uv2.X, flip ? 1f - q.Uv2.Y : q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(q.Uv3.X, flip ? 1f - q.Uv3.Y : q.Uv3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>True when the quad shows its texels at less than half their size both ways.</summary>
    private static bool Minified(Texture texture, in DrawCommand q)
    {
        float texelsAcross = Vector2.Distance(q.Uv0, q.Uv3) * texture.Width, texelsDown = Vector2.Distance(q.Uv0, q.Uv1) * texture.Height;
        float across = Vector2.Distance(new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P3.X, q.P3.Y));
        float down = Vector2.Distance(new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P1.X, q.P1.Y));
        return across < texelsAcross * 0.5f && down < texelsDown * 0.5f;
    }

    /// <summary>
    /// Gives a texture drawn far below its size its smaller copies, so sampling it reads a few nearby texels
    /// instead of skipping across the whole picture (faster for a software rasteriser, and no shimmer).
    /// </summary>
    private void EnsureMipmaps(Texture texture)
    {
        if (texture is RenderTexture || texture.Handle is not RlTexture t || t.Mipmaps > 1 || !ReferenceEquals(texture.Owner, this)) return;
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Trilinear);
        texture.Handle = t;
    }

    public void PushScissor(Rect rect) => _recorder.PushScissor(rect);

    public void PopScissor() => _recorder.PopScissor();

    private static void ApplyScissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public Vector2 WindowToScreen(Vector2 p) =>
        _letterbox.Width <= 0 ? p : new Vector2((p.X - _letterbox.X) * ScreenWidth / _letterbox.Width, (p.Y - _letterbox.Y) * ScreenHeight / _letterbox.Height);

    private uint TextureId(Texture? texture)
    {
        if (texture == null || texture.IsDisposed) return Rlgl.GetTextureIdDefault();
        if (texture is RenderTexture rt) return ((RenderTexture2D)EnsureTarget(rt)).Texture.Id;
        if (texture.Handle is RlTexture t && texture.UploadedVersion == texture.Version && ReferenceEquals(texture.Owner, this)) return t.Id;
        if (texture.Handle is RlTexture old && ReferenceEquals(texture.Owner, this)) Raylib.UnloadTexture(old);
        if (texture.Pixels == null)
        {
            texture.Handle = null;
            return Rlgl.GetTextureIdDefault();
        }
        RlTexture uploaded;
        fixed (byte* px = texture.Pixels)
        {
            var image = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        texture.Handle = uploaded;
        texture.Owner = this;
        texture.UploadedVersion = texture.Version;
        _ = texture.IsOpaque; // learn it while the pixels are here
        if (!texture.KeepPixels) texture.Pixels = null;
        return uploaded.Id;
    }

    private object EnsureTarget(RenderTexture target)
    {
        if (target.Handle is RenderTexture2D existing && ReferenceEquals(target.Owner, this)) return existing;
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        target.Handle = rt;
        target.Owner = this;
        target.UploadedVersion = target.Version;
        return rt;
    }

    public void Release(Texture texture)
    {
        if (texture.Handle is { } handle) ReleaseHandle(handle);
        texture.Handle = null;
    }

    public void ReleaseHandle(object handle)
    {
        switch (handle)
        {
            case RenderTexture2D rt: Raylib.UnloadRenderTexture(rt); break;
            case RlTexture t: Raylib.UnloadTexture(t); break;
        }
    }

    public bool TryGetGlyph(Font font, float pixelSize, int codepoint, out GlyphImage glyph)
    {
        glyph = default;
        int size = AtlasSizes[^1];
        foreach (var s in AtlasSizes)
        {
            if (s >= pixelSize - 0.5f) { size = s; break; }
        }
        int block = codepoint >> 7;
        if (!_pages.TryGetValue((font, size, block), out var page))
        {
            page = BuildPage(font, size, block);
            _pages[(font, size, block)] = page;
        }
        if (page.Atlas == null || !page.Glyphs.TryGetValue(codepoint, out var g)) return false;
        glyph = new GlyphImage(page.Atlas, g.Source, g.Offset, page.Scale);
        return true;
    }

    private GlyphPage BuildPage(Font font, int emSize, int block)
    {
        var page = new GlyphPage();
        var codepoints = new List<int>();
        for (int cp = block << 7; cp < (block + 1) << 7; cp++)
            if (font.HasGlyph(cp) && Font.IsSupported(cp)) codepoints.Add(cp);
        if (codepoints.Count == 0) return page;
        var m = font.Metrics;
        // raylib sizes fonts by ascender-to-descender height in pixels
        int pixelHeight = Math.Max(1, (int)MathF.Round(emSize * (m.Ascender - m.Descender) / (float)m.UnitsPerEm));
        page.Scale = pixelHeight / (float)(m.Ascender - m.Descender);
        var cps = codepoints.ToArray();
        fixed (byte* data = font.Data)
        fixed (int* cpPtr = cps)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, font.Data.Length, pixelHeight, cpPtr, cps.Length, FontType.Default);
            if (glyphs == null) return page;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, pixelHeight, 4, 0);
            var tex = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var texture = new Texture(atlas.Width, atlas.Height, null, $"{font.Name} {emSize}px #{block}")
            {
                Handle = tex,
                Owner = this,
            };
            texture.UploadedVersion = texture.Version;
            _owned.Add(texture);
            page.Atlas = texture;
            for (int i = 0; i < cps.Length; i++)
            {
                var r = recs[i];
                page.Glyphs[glyphs[i].Value] = (new Rect(r.X, r.Y, r.Width, r.Height), new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY));
            }
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, cps.Length);
            Raylib.MemFree(recs);
        }
        return page;
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var t in _owned) Release(t);
        _owned.Clear();
        _pages.Clear();
        if (_hasFrame) Raylib.UnloadRenderTexture(_frame);
        _hasFrame = false;
        ReleaseBackground();
    }

    private void ReleaseBackground()
    {
        if (_hasBackground) Raylib.UnloadRenderTexture(_background);
        _hasBackground = false;
        _backgroundCount = 0;
    }
}
