namespace Sumtopia.Server.Chat;

/// <summary>A per-connection message budget that refills over time; callers hold the registry's lock.</summary>
public sealed class TokenBucket(int capacity, double perSecond, TimeProvider clock)
{
    private double tokens = capacity;
    private long lastTicks = clock.GetTimestamp();

    public bool TryTake(int count = 1)
    {
        var now = clock.GetTimestamp();
        tokens = Math.Min(capacity, tokens + clock.GetElapsedTime(lastTicks, now).TotalSeconds * perSecond);
        lastTicks = now;
        if (tokens < count) return false;
        tokens -= count;
        return true;
    }
}
