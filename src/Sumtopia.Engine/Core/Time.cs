namespace Sumtopia.Engine;

/// <summary>
/// Game time of the running host. Seconds are scaled by <see cref="TimeScale"/> except where named unscaled.
/// There is one clock per process: a new host resets it.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier for game time; 0 pauses scaled waits, fixed steps and scaled delays.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the host started (at the start of the current frame).</summary>
    public static float GameTime => (float)GameTimeAsDouble;

    public static double GameTimeAsDouble { get; internal set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Real seconds since the host started; in a headless host, the manual clock.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeAsDouble;

    internal static double RealtimeAsDouble { get; set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }

    public static float FixedDeltaTime => GameHost.FixedStep;

    /// <summary>Scaled seconds of fixed steps run so far.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>True while fixed updates run.</summary>
    public static bool InFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        GameTimeAsDouble = UnscaledTimeAsDouble = RealtimeAsDouble = 0;
        FrameCount = 0;
        FixedTime = 0f;
        InFixedTimeStep = false;
    }
}
