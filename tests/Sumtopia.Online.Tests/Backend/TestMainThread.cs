using System.Collections.Concurrent;

namespace Sumtopia.Online.Tests.Backend;

/// <summary>A main thread like the game's: posted work waits in a queue until the owner drains it.</summary>
public sealed class TestMainThread : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public int? DrainingThread { get; private set; }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Drains posted work on the calling thread until <paramref name="task"/> is done.</summary>
    public async Task<T> RunUntil<T>(Task<T> task, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(15));
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The task did not complete on the main thread.");
            while (queue.TryDequeue(out var work))
            {
                DrainingThread = Environment.CurrentManagedThreadId;
                work.Callback(work.State);
            }
            await Task.Delay(2).ConfigureAwait(false);
        }
        return await task.ConfigureAwait(false);
    }
}
