using Raylib_cs;

namespace Sumtopia.Engine;

/// <summary>A host with a raylib window; frames follow the real clock.</summary>
public sealed class WindowHost : GameHost
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double lastFrame;
    private bool windowOpen;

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
        Raylib.SetTargetFPS(targetFps);
    }

    /// <summary>The GL driver's renderer string, read when the window opened; null when the driver did not say.</summary>
    public string? Renderer { get; }

    /// <summary>The colour the screen is cleared to before the draw systems run.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public override int ScreenWidth => windowOpen ? Raylib.GetScreenWidth() : 0;

    public override int ScreenHeight => windowOpen ? Raylib.GetScreenHeight() : 0;

    public override bool IsHeadless => false;

    /// <summary>Runs frames until the window is closed, <see cref="GameHost.Quit"/> is called or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int? maxFrames = null)
    {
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
            RunFrame(delta, now);
        }
    }

    // The desktop's meaning of "in the background": minimised or another window has the focus.
    private static bool IsAway() => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();

    protected override void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        try
        {
            base.Draw();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (!windowOpen) return;
        windowOpen = false;
        Raylib.CloseWindow();
    }
}
