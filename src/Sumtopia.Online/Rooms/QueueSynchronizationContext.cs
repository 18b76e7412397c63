using System.Collections.Concurrent;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// A main-thread context that runs posted callbacks only when <see cref="Drain"/> is called, in the order they were posted.
/// For tests and tools that have no engine loop; the game passes the engine's own main-thread context.
/// </summary>
public sealed class QueueSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Send would block the caller until the next drain; use Post.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued, including what those callbacks post meanwhile; returns how many ran.</summary>
    public int Drain()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var count = 0;
            while (queue.TryDequeue(out var item))
            {
                item.Callback(item.State);
                count++;
            }
            return count;
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
