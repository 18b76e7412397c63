namespace Sumtopia.Server.Rooms;

/// <summary>
/// How often one connection's refusals reach the log: the first at once, then at most one line per interval carrying
/// the count of those in between. A client flooding refused requests must not flood the log with them.
/// </summary>
internal sealed class RefusalLog(TimeSpan interval)
{
    private readonly Lock gate = new();
    private readonly long intervalMs = (long)interval.TotalMilliseconds;
    private long nextLineAt = long.MinValue;
    private int unwritten;

    /// <summary>True when this refusal gets a line; <paramref name="since"/> counts the refusals left out before it.</summary>
    public bool TryWrite(long nowMs, out int since)
    {
        lock (gate)
        {
            since = 0;
            if (nowMs < nextLineAt)
            {
                unwritten++;
                return false;
            }
            since = unwritten;
            unwritten = 0;
            nextLineAt = nowMs + intervalMs;
            return true;
        }
    }

    /// <summary>The refusals no line has told of yet; called once as the connection ends.</summary>
    public int TakeUnwritten()
    {
        lock (gate)
        {
            var count = unwritten;
            unwritten = 0;
            return count;
        }
    }
}
