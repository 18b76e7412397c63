using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;

namespace Sumtopia.Server.Rooms;

/// <summary>
/// Messages to one connection, written one after another in the order they were queued.
/// Rooms queue under their lock, so every member receives a room's messages in the same order.
/// </summary>
internal sealed class RoomOutbox
{
    private readonly Channel<Item> channel = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ISingleClientProxy client;
    private readonly Action abort;
    private readonly int dropThreshold;
    private readonly int maxPending;
    private int pending;

    public RoomOutbox(ISingleClientProxy client, Action abort, int dropThreshold, int maxPending)
    {
        this.client = client;
        this.abort = abort;
        this.dropThreshold = dropThreshold;
        this.maxPending = maxPending;
        Completion = Task.Run(RunAsync);
    }

    public Task Completion { get; }

    /// <summary>False when the message was dropped (unreliable under back-pressure, or the connection is gone or too slow).</summary>
    public bool Enqueue(string method, object?[] args, bool droppable = false, bool abortAfter = false)
    {
        var count = Interlocked.Increment(ref pending);
        if ((droppable && count > dropThreshold) || count > maxPending)
        {
            Interlocked.Decrement(ref pending);
            if (!droppable)
            {
                channel.Writer.TryComplete();
                abort();
            }
            return false;
        }
        if (channel.Writer.TryWrite(new Item(method, args, abortAfter))) return true;
        Interlocked.Decrement(ref pending);
        return false;
    }

    /// <summary>Completes once everything queued before it has been written, or once the connection is gone.</summary>
    public Task FlushAsync()
    {
        var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!channel.Writer.TryWrite(new Item(null, [], false, written))) written.TrySetResult();
        return written.Task;
    }

    public void Close() => channel.Writer.TryComplete();

    private async Task RunAsync()
    {
        await foreach (var item in channel.Reader.ReadAllAsync())
        {
            if (item.Written is not null)
            {
                item.Written.TrySetResult();
                continue;
            }
            try
            {
                await client.SendCoreAsync(item.Method!, item.Args);
            }
            catch (Exception)
            {
                // a failed write means the connection is going; its disconnect cleans up
            }
            Interlocked.Decrement(ref pending);
            if (item.AbortAfter)
            {
                channel.Writer.TryComplete();
                abort();
                break;
            }
        }
        // nothing more is written once the connection was cut; whoever waits for a flush goes on
        while (channel.Reader.TryRead(out var rest)) rest.Written?.TrySetResult();
    }

    private sealed record Item(string? Method, object?[] Args, bool AbortAfter, TaskCompletionSource? Written = null);
}
