using Raylib_cs;
using Sumtopia.Engine.Rendering;
using Color = Sumtopia.Engine.Rendering.Color;

namespace Sumtopia.Engine;

/// <summary>A host with a raylib window; frames follow the real clock, paced by sleeping to each frame's deadline.</summary>
public sealed class WindowHost : GameHost
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly int targetFps;
    private double lastFrame;
    private bool windowOpen;
    private bool blankShown;
    private bool wasFocused = true;
    private bool wasMinimized;
    private bool presentedThisFrame;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> with a readable message when there is no display.</summary>
    public WindowHost(LaunchOptions? options, int width, int height, string title, int targetFps = 60) : base(options)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            base.Dispose();
            throw new InvalidOperationException($"{problem}; run with --headless or under a display server");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            base.Dispose();
            throw new InvalidOperationException("could not open a window (no usable display or graphics driver); run with --headless");
        }
        windowOpen = true;
        Renderer = GraphicsRenderer.Read();
        Log.Info($"graphics renderer: {Renderer ?? "unknown"}");
        // Escape is the game's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // raylib's own limiter spins on the clock; the loop sleeps instead.
        Raylib.SetTargetFPS(0);
        this.targetFps = targetFps;
        ReleasesUnusedAssets = true;
    }

    /// <summary>The GL driver's renderer string, read when the window opened; null when the driver did not say.</summary>
    public string? Renderer { get; }

    /// <summary>The colour of the window around the game's area.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public override int ScreenWidth => windowOpen ? Raylib.GetScreenWidth() : 0;

    public override int ScreenHeight => windowOpen ? Raylib.GetScreenHeight() : 0;

    public override bool IsHeadless => false;

    /// <summary>Frames run since the window opened, and how many of them changed the picture.</summary>
    public int FramesRun { get; private set; }

    public int FramesPresented { get; private set; }

    /// <summary>Runs frames until the window is closed, <see cref="GameHost.Quit"/> is called or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int? maxFrames = null)
    {
        var pacer = new FramePacer(targetFps, () => clock.Elapsed.TotalSeconds, Thread.Sleep);
        using var log = OpenFrameLog();
        lastFrame = clock.Elapsed.TotalSeconds;
        var wasAway = IsAway();
        for (var frame = 0; (maxFrames == null || frame < maxFrames) && !IsQuitRequested && !Raylib.WindowShouldClose(); frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            var delta = frame == 0 ? 1.0 / 60.0 : now - lastFrame;
            lastFrame = now;
            var away = IsAway();
            if (away != wasAway) SetApplicationPaused(away);
            wasAway = away;
            var stamp = System.Diagnostics.Stopwatch.GetTimestamp();
            RunFrame(delta, now);
            if (log != null) LogFrame(log, stamp, frame);
            pacer.Wait();
        }
    }

    private StreamWriter? OpenFrameLog()
    {
        if (Options.FrameLog is not { } path) return null;
        try
        {
            return new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not open the frame log {path}: {e.Message}");
            return null;
        }
    }

    private void LogFrame(StreamWriter log, long stamp, int frame)
    {
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(stamp).TotalMilliseconds;
        var backend = GetSystem<PresentationSystem>()?.Presentation.Backend as RaylibRenderBackend;
        log.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{stamp} {(presentedThisFrame ? 1 : 0)} {ms:0.###} {(presentedThisFrame ? backend?.LastFramePixels ?? 0 : 0)}"));
        if (frame % 30 == 0) log.Flush();
    }

    // The desktop's meaning of "in the background": minimised or another window has the focus.
    private static bool IsAway() => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();

    protected override void Draw()
    {
        var backend = GetSystem<PresentationSystem>()?.Presentation.Backend as RaylibRenderBackend;
        if (backend != null)
        {
            backend.LetterboxColor = ClearColor;
            if (Uncovered()) backend.Invalidate();
        }
        base.Draw();
        bool presented;
        if (backend != null) presented = backend.PresentedLastFrame;
        else
        {
            // Nothing draws yet: show the clear colour once, then leave the window alone.
            presented = !blankShown || Raylib.IsWindowResized() || Uncovered();
            if (presented)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(ClearColor.R8, ClearColor.G8, ClearColor.B8, ClearColor.A8));
                Raylib.EndDrawing();
                blankShown = true;
            }
        }
        // A presented frame polled input when it swapped; a skipped one must still poll.
        if (!presented) Raylib.PollInputEvents();
        FramesRun++;
        if (presented) FramesPresented++;
        presentedThisFrame = presented;
    }

    /// <summary>True once when the window comes back from being minimised or regains focus: its picture may be gone.</summary>
    private bool Uncovered()
    {
        bool focused = Raylib.IsWindowFocused(), minimized = Raylib.IsWindowMinimized();
        bool back = (focused && !wasFocused) || (wasMinimized && !minimized);
        (wasFocused, wasMinimized) = (focused, minimized);
        return back;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (!windowOpen) return;
        windowOpen = false;
        Raylib.CloseWindow();
    }
}
