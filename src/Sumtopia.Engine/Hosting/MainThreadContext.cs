namespace Sumtopia.Engine;

/// <summary>
/// The game thread's synchronization context: work posted to it (from any thread) runs once per frame,
/// after LateUpdate. Work posted while the queue is drained waits for the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback Callback, object? State)> queue = [];
    private List<(SendOrPostCallback Callback, object? State)> draining = [];

    internal int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    public int PendingCount
    {
        get
        {
            lock (gate) return queue.Count;
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null) throw new InvalidOperationException("work sent to the main thread failed", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call.</summary>
    internal void Drain()
    {
        lock (gate)
        {
            if (queue.Count == 0) return;
            (queue, draining) = (draining, queue);
        }
        for (var i = 0; i < draining.Count; i++)
        {
            var (callback, state) = draining[i];
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
        draining.Clear();
    }
}
