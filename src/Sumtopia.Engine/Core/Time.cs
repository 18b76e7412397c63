namespace Sumtopia.Engine;

/// <summary>
/// Game time of the running host. Seconds are scaled by <see cref="TimeScale"/> except where named unscaled.
/// Each host keeps its own clock; these read the clock of the host whose frame runs (or ran last), so hosts
/// side by side in one process never advance each other's time.
/// </summary>
public static class Time
{
    private static TimeState state = new();

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime { get => state.DeltaTime; internal set => state.DeltaTime = value; }

    public static float UnscaledDeltaTime { get => state.UnscaledDeltaTime; internal set => state.UnscaledDeltaTime = value; }

    /// <summary>Multiplier for game time; 0 pauses scaled waits, fixed steps and scaled delays.</summary>
    public static float TimeScale
    {
        get => state.TimeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            state.TimeScale = value;
        }
    }

    /// <summary>Scaled seconds since the host started (at the start of the current frame).</summary>
    public static float GameTime => (float)GameTimeAsDouble;

    public static double GameTimeAsDouble { get => state.GameTime; internal set => state.GameTime = value; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get => state.UnscaledTime; internal set => state.UnscaledTime = value; }

    /// <summary>Real seconds since the host started; in a headless host, the manual clock.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeAsDouble;

    internal static double RealtimeAsDouble { get => state.Realtime; set => state.Realtime = value; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount { get => state.FrameCount; internal set => state.FrameCount = value; }

    public static float FixedDeltaTime => GameHost.FixedStep;

    /// <summary>Scaled seconds of fixed steps run so far.</summary>
    public static float FixedTime { get => state.FixedTime; internal set => state.FixedTime = value; }

    /// <summary>True while fixed updates run.</summary>
    public static bool InFixedTimeStep { get => state.InFixedTimeStep; internal set => state.InFixedTimeStep = value; }

    /// <summary>Makes <paramref name="clock"/> the one read and advanced, as its host becomes the running one.</summary>
    internal static void Use(TimeState clock) => state = clock;
}

/// <summary>One host's clock.</summary>
internal sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTime;
    public double UnscaledTime;
    public double Realtime;
    public int FrameCount;
    public float FixedTime;
    public bool InFixedTimeStep;
}
