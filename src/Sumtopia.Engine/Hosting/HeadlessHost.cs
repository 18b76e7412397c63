namespace Sumtopia.Engine;

/// <summary>A host without window or audio device, driven by a manual clock: each frame advances <see cref="FrameDelta"/>.</summary>
public sealed class HeadlessHost : GameHost
{
    private double realtime;
    private int width;
    private int height;

    public HeadlessHost(LaunchOptions? options = null, float frameDelta = 1f / 60f, int width = 1280, int height = 720)
        : base(options)
    {
        if (!(frameDelta > 0f)) throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "frame delta must be above 0");
        FrameDelta = frameDelta;
        this.width = width;
        this.height = height;
    }

    /// <summary>Unscaled seconds each frame advances.</summary>
    public float FrameDelta { get; set; }

    public override int ScreenWidth => width;

    public override int ScreenHeight => height;

    public override bool IsHeadless => true;

    public void SetScreenSize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepFrame(FrameDelta);
    }

    /// <summary>Runs one frame of the given unscaled length (clamped like a real frame).</summary>
    public void StepFrame(float delta)
    {
        realtime += delta;
        RunFrame(delta, realtime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if <paramref name="maxSeconds"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames as fast as possible until <paramref name="maxFrames"/> or <see cref="GameHost.Quit"/>.</summary>
    public void Run(int? maxFrames)
    {
        var pace = maxFrames == null ? System.Diagnostics.Stopwatch.StartNew() : null;
        using var quitSignal = new ManualResetEventSlim();
        for (var frame = 0; (maxFrames == null || frame < maxFrames) && !IsQuitRequested; frame++)
        {
            Step();
            if (pace == null) continue;
            // Running without a frame limit (a background instance): keep to real time instead of spinning.
            var ahead = realtime - pace.Elapsed.TotalSeconds;
            if (ahead > 0.001) quitSignal.Wait(TimeSpan.FromSeconds(ahead));
        }
    }
}
