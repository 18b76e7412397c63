namespace Sumtopia.Online.Tests.Backend;

/// <summary>A clock the test sets; the server reads it through its TimeProvider.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
