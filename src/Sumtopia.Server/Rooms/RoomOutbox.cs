using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Sumtopia.Online.Rooms;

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
    private readonly Action cutOff;
    private readonly int dropThreshold;
    private readonly int maxPending;
    private readonly long maxPendingBytes;
    private int pending;
    private long pendingBytes;

    /// <param name="abort">closes the connection after a last message</param>
    /// <param name="cutOff">ends a connection that falls too far behind</param>
    public RoomOutbox(ISingleClientProxy client, Action abort, Action cutOff, int dropThreshold, int maxPending, long maxPendingBytes)
    {
        this.client = client;
        this.abort = abort;
        this.cutOff = cutOff;
        this.dropThreshold = dropThreshold;
        this.maxPending = maxPending;
        this.maxPendingBytes = maxPendingBytes;
        Completion = Task.Run(RunAsync);
    }

    public Task Completion { get; }

    /// <summary>False when the message was dropped (unreliable under back-pressure, or the connection is gone or too slow).</summary>
    public bool Enqueue(string method, object?[] args, bool droppable = false, bool abortAfter = false)
    {
        var size = SizeOf(args);
        var count = Interlocked.Increment(ref pending);
        var bytes = Interlocked.Add(ref pendingBytes, size);
        // A few large events fill memory long before the message count notices, so both limits cut.
        if ((droppable && count > dropThreshold) || count > maxPending || bytes > maxPendingBytes)
        {
            Release(size);
            if (!droppable && channel.Writer.TryComplete()) cutOff();
            return false;
        }
        if (channel.Writer.TryWrite(new Item(method, args, abortAfter, size))) return true;
        Release(size);
        return false;
    }

    /// <summary>Completes once everything queued before it has been written, or once the connection is gone.</summary>
    public Task FlushAsync()
    {
        var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!channel.Writer.TryWrite(new Item(null, [], false, Written: written))) written.TrySetResult();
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
            Release(item.Size);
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

    private void Release(long size)
    {
        Interlocked.Decrement(ref pending);
        Interlocked.Add(ref pendingBytes, -size);
    }

    // What a waiting message holds: its payloads; names and numbers around them are small and bounded.
    private static long SizeOf(object?[] args)
    {
        long size = 64;
        foreach (var arg in args)
        {
            size += arg switch
            {
                byte[] bytes => bytes.Length,
                string text => text.Length,
                PlayerDto player => SizeOf(player),
                RoomSnapshotDto room => 64 + room.Properties.Length + room.Players.Sum(SizeOf),
                LobbyEntryDto[] entries => entries.Sum(e => 64L + e.Properties.Length),
                _ => 8,
            };
        }
        return size;
    }

    private static long SizeOf(PlayerDto player) => 64 + player.UserId.Length + player.NickName.Length + player.Properties.Length;

    private sealed record Item(string? Method, object?[] Args, bool AbortAfter, long Size = 0, TaskCompletionSource? Written = null);
}
