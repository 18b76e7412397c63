namespace Sumtopia.Server.Rooms;

/// <summary>Rate limit of one connection: a burst that refills at a steady rate.</summary>
internal sealed class TokenBucket(int capacity, double perSecond)
{
    private readonly object gate = new();
    private double tokens = capacity;
    private long lastTicks = Environment.TickCount64;

    public bool TryTake()
    {
        lock (gate)
        {
            var now = Environment.TickCount64;
            tokens = Math.Min(capacity, tokens + (now - lastTicks) * perSecond / 1000.0);
            lastTicks = now;
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }
}
