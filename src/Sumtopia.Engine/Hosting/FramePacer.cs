namespace Sumtopia.Engine;

/// <summary>
/// Holds a window's frames to a steady rate by sleeping until each frame's deadline instead of spinning on the
/// clock. Deadlines are absolute, so waking a little late never drifts the rate; after a stall longer than a
/// frame the count starts again from now rather than racing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<int> _sleepMilliseconds;
    private double _next;

    /// <param name="framesPerSecond">0 or less runs unpaced.</param>
    /// <param name="now">Seconds on a monotonic clock.</param>
    /// <param name="sleepMilliseconds">Blocks the thread about that long.</param>
    public FramePacer(int framesPerSecond, Func<double> now, Action<int> sleepMilliseconds)
    {
        Interval = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        _now = now;
        _sleepMilliseconds = sleepMilliseconds;
        _next = now() + Interval;
    }

    public double Interval { get; }

    /// <summary>Waits for the end of the current frame's slot.</summary>
    public void Wait()
    {
        if (Interval <= 0) return;
        var t = _now();
        if (t > _next + Interval) _next = t;
        // Whole milliseconds rounded up: at most one late, never a spin.
        for (var left = _next - t; left > 0; left = _next - _now())
            _sleepMilliseconds(Math.Max(1, (int)Math.Ceiling(left * 1000)));
        _next += Interval;
    }
}
