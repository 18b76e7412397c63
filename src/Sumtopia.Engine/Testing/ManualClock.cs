namespace Sumtopia.Engine.Testing;

/// <summary>A wall clock that moves only when told, for the host's <see cref="GameHost.Clock"/> in tests.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>Local time is UTC here, so a test reads the same on every machine.</summary>
    public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}
