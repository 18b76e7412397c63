namespace Sumtopia.Engine.Tests.Support;

/// <summary>
/// A host whose frames run like a window's: on a clock that only moves when a frame works or sleeps, paced by the
/// window's frame pacer. <see cref="FrameCost"/> says how long each frame's work takes.
/// </summary>
public sealed class PacedHost : GameHost
{
    private double now;

    public PacedHost(int framesPerSecond) : base(null)
    {
        Pacer = new FramePacer(framesPerSecond, () => now, ms => { now += ms / 1000.0; Sleeps++; });
    }

    internal FramePacer Pacer { get; }

    /// <summary>Seconds of work of frame n (counted from 0).</summary>
    public Func<int, double> FrameCost { get; set; } = _ => 0.001;

    public int Sleeps { get; private set; }

    public List<double> Deltas { get; } = [];

    public override int ScreenWidth => 1280;
    public override int ScreenHeight => 720;
    public override bool IsHeadless => true;

    /// <summary>Runs frames until <paramref name="seconds"/> of the clock passed.</summary>
    public int RunFor(double seconds)
    {
        var last = now;
        int frames = 0;
        while (now < seconds)
        {
            var delta = now - last;
            last = now;
            Deltas.Add(delta);
            RunFrame(frames == 0 ? 1.0 / 60.0 : delta, now);
            now += FrameCost(frames);
            Pacer.Wait();
            frames++;
        }
        return frames;
    }
}
