namespace Sumtopia.Engine;

/// <summary>Yield from a routine to wait this many seconds of unscaled time. Safe to reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
