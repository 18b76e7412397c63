/*
 * Refills on demand instead of by timer: TryTake first credits the time since the previous call,
 * then takes all it was asked for or nothing.
 */
namespace Sumtopia.Server;

/// <summary>Rate limit of one connection: a burst that refills at a steady rate.</summary>
public sealed class TokenBucket(int capacity, double perSecond, TimeProvider? clock = null)
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private readonly object gate = new();
    private double tokens = capacity;
    private long lastTicks = (clock ?? TimeProvider.System).GetTimestamp();

    public bool TryTake(int count = 1)
    {
        lock (gate)
        {
            var now = clock.GetTimestamp();
            // With capacity 10 and 5 a second, an empty bucket holds 7.5 after 1.5 seconds.
            tokens = Math.Min(capacity, tokens + clock.GetElapsedTime(lastTicks, now).TotalSeconds * perSecond);
            lastTicks = now;
            if (tokens < count) return false;
            tokens -= count;
            return true;
        }
    }
}
