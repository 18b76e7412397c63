using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Server.Rooms;

/// <summary>
/// Messages to one connection, written one after another in the order they were queued.
/// Rooms queue under their lock, so every member receives a room's messages in the same order.
/// An idle outbox writes at once on the caller's thread; only a connection whose writes are still going queues,
/// and a drain loop catches it up. At a few hundred thousand messages a second, the hop to a loop per message
/// was a large part of the hub's cost.
/// </summary>
/// <param name="abort">closes the connection after a last message</param>
/// <param name="cutOff">ends a connection that falls too far behind</param>
internal sealed class RoomOutbox(HubConnectionContext connection, Action abort, Action cutOff, int dropThreshold, int maxPending, long maxPendingBytes)
{
    private readonly Lock gate = new();
    private readonly Queue<Item> queue = new();
    private bool writing;
    private bool closed;
    private long pendingBytes;
    private long admitted;
    private Item? claimed;

    /// <summary>Messages taken in for writing since the connection opened.</summary>
    public long Admitted
    {
        get
        {
            lock (gate) return admitted;
        }
    }

    /// <summary>A message serialised at most once per protocol, however many outboxes it is queued in.</summary>
    public static RoomMessage Message(string method, object?[] args) => new(new SerializedHubMessage(new InvocationMessage(method, args)), SizeOf(args));

    /// <summary>False when the message was dropped (unreliable under back-pressure, or the connection is gone or too slow).</summary>
    public bool Enqueue(string method, object?[] args, bool droppable = false, bool abortAfter = false) =>
        Enqueue(Message(method, args), droppable, abortAfter);

    /// <inheritdoc cref="Enqueue(string, object?[], bool, bool)"/>
    public bool Enqueue(RoomMessage message, bool droppable = false, bool abortAfter = false)
    {
        var item = new Item(message, abortAfter, null);
        if (!Admit(item, droppable, out var mine)) return false;
        if (mine) Write(item);
        return true;
    }

    /// <summary>
    /// Takes the message in its place like <see cref="Enqueue(RoomMessage, bool, bool)"/>, but when the outbox was
    /// idle leaves the write to the caller (<paramref name="mustWrite"/>): it calls <see cref="WriteClaimed"/> once it has let
    /// go of its locks. Until then later messages queue behind this one, so the order holds.
    /// </summary>
    public bool EnqueueClaimed(RoomMessage message, bool droppable, out bool mustWrite)
    {
        var item = new Item(message, false, null);
        if (!Admit(item, droppable, out mustWrite)) return false;
        if (mustWrite) claimed = item;
        return true;
    }

    public void WriteClaimed()
    {
        var item = claimed ?? throw new InvalidOperationException("No write was claimed.");
        claimed = null;
        Write(item);
    }

    /// <summary>Completes once everything queued before it has been written, or once the connection is gone.</summary>
    public Task FlushAsync()
    {
        lock (gate)
        {
            if (!writing || closed) return Task.CompletedTask;
            var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            queue.Enqueue(new Item(null, false, written));
            return written.Task;
        }
    }

    public void Close()
    {
        lock (gate) CloseLocked();
    }

    /// <summary>Queues the item, or, when nothing is being written, makes the caller its writer (<paramref name="mine"/>).</summary>
    private bool Admit(Item item, bool droppable, out bool mine)
    {
        mine = false;
        var size = item.Message!.Size;
        lock (gate)
        {
            if (closed) return false;
            // waiting = queued + the one being written + this one
            var waiting = queue.Count + (writing ? 1 : 0) + 1;
            // A few large events fill memory long before the message count notices, so both limits cut.
            var tooMuch = waiting > maxPending || pendingBytes + size > maxPendingBytes;
            if (droppable && (tooMuch || waiting > dropThreshold)) return false;
            if (!tooMuch)
            {
                pendingBytes += size;
                admitted++;
                if (writing) queue.Enqueue(item);
                else writing = mine = true;
                return true;
            }
            CloseLocked();
        }
        cutOff();
        return false;
    }

    /// <summary>Writes one item; the caller has set <see cref="writing"/>. Goes on with the queue while writes finish at once.</summary>
    private void Write(Item item)
    {
        while (true)
        {
            ValueTask write;
            try
            {
                write = connection.WriteAsync(item.Message!.Serialized);
            }
            catch (Exception)
            {
                // a failed write means the connection is going; its disconnect cleans up
                write = ValueTask.CompletedTask;
            }
            if (!write.IsCompleted)
            {
                _ = DrainAsync(write, item);
                return;
            }
            Observe(write);
            if (!TryNext(item, out item)) return;
        }
    }

    /// <summary>Finishes a write that did not complete at once, then writes the rest of the queue.</summary>
    private async Task DrainAsync(ValueTask pendingWrite, Item item)
    {
        while (true)
        {
            try
            {
                await pendingWrite;
            }
            catch (Exception)
            {
                // as above: the disconnect cleans up
            }
            if (!TryNext(item, out item)) return;
            try
            {
                pendingWrite = connection.WriteAsync(item.Message!.Serialized);
            }
            catch (Exception)
            {
                pendingWrite = ValueTask.CompletedTask;
            }
        }
    }

    /// <summary>After <paramref name="done"/> was written: the next message to write, or false once the outbox is idle or closed.</summary>
    private bool TryNext(Item done, out Item next)
    {
        next = done;
        var last = false;
        lock (gate)
        {
            pendingBytes -= done.Message!.Size;
            if (closed) return false;
            if (done.AbortAfter)
            {
                CloseLocked();
                last = true;
            }
            else
            {
                while (queue.TryDequeue(out var candidate))
                {
                    if (candidate.Written is null)
                    {
                        next = candidate;
                        return true;
                    }
                    candidate.Written.TrySetResult();
                }
                writing = false;
            }
        }
        if (last) abort();
        return false;
    }

    // nothing more is written once the connection was cut; whoever waits for a flush goes on
    private void CloseLocked()
    {
        closed = true;
        writing = false;
        while (queue.TryDequeue(out var rest)) rest.Written?.TrySetResult();
    }

    private static void Observe(ValueTask write)
    {
        try
        {
            write.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // as above
        }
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

    // a struct: one is queued per receiver of every event, the hub's hottest path
    private readonly record struct Item(RoomMessage? Message, bool AbortAfter, TaskCompletionSource? Written);
}

/// <summary>A message for one or many outboxes, with what it holds in memory while it waits.</summary>
internal sealed record RoomMessage(SerializedHubMessage Serialized, long Size);
