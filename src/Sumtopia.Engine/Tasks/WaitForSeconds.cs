namespace Sumtopia.Engine;

/// <summary>Yield from a routine to wait this many seconds of scaled game time. Safe to reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
