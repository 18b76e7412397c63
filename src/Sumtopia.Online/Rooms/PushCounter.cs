namespace Sumtopia.Online.Rooms;

/// <summary>
/// Counts the pushed messages of one connection that went to the main thread, so that an answer can wait for the
/// pushes the server sent before it. Counting costs one increment: the signal a waiter needs is made only while one waits.
/// </summary>
internal sealed class PushCounter
{
    private long handled;
    private TaskCompletionSource? progress;

    public long Handled => Interlocked.Read(ref handled);

    public void Count()
    {
        Interlocked.Increment(ref handled);
        if (Volatile.Read(ref progress) is not null) Interlocked.Exchange(ref progress, null)?.TrySetResult();
    }

    /// <summary>Waits until <paramref name="count"/> pushes were counted; gives up after <paramref name="limit"/> or once <paramref name="stop"/> is set.</summary>
    public async Task UntilAsync(long count, TimeSpan limit, CancellationToken stop)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        while (Handled < count && !stop.IsCancellationRequested)
        {
            var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // published before the count is read again, so a push counted meanwhile either shows in the count or sets the signal
            var next = (Interlocked.CompareExchange(ref progress, signal, null) ?? signal).Task;
            if (Handled >= count) return;
            var left = deadline - Environment.TickCount64;
            if (left <= 0) return;
            try
            {
                await next.WaitAsync(TimeSpan.FromMilliseconds(left), stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is TimeoutException or OperationCanceledException)
            {
                return;
            }
        }
    }
}
