using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>A wall clock that moves with the headless host's unscaled time, plus whatever a test adds.</summary>
public sealed class GameTimeClock(DateTime start) : IClock
{
    public TimeSpan Offset { get; set; }

    public DateTime UtcNow => DateTime.SpecifyKind(start + Offset + TimeSpan.FromSeconds(Time.UnscaledTimeAsDouble), DateTimeKind.Utc);

    // The tests' local time is UTC, so day boundaries do not depend on the machine's zone.
    public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);
}
