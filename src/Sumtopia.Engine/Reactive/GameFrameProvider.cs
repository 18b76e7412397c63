/*
 * Steps R3's per-frame work items from the host's loop. Register only queues an item under the
 * lock; Run moves the queue into the items array, advances each entry once and keeps those that
 * ask to continue.
 */
using R3;

namespace Sumtopia.Engine;

/// <summary>R3 frame source driven by the host: registered work items run once per frame after Update.</summary>
internal sealed class GameFrameProvider : FrameProvider
{
    private readonly object gate = new();
    private readonly List<IFrameRunnerWorkItem> incoming = [];
    private IFrameRunnerWorkItem?[] items = new IFrameRunnerWorkItem?[16];
    private int count;

    public override long GetFrameCount() => Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (gate) incoming.Add(callback);
    }

    internal void Run()
    {
        // The lock covers only this hand-over, so an item registered from inside MoveNext waits in
        // incoming for the next Run.
        lock (gate)
        {
            for (var i = 0; i < incoming.Count; i++)
            {
                if (count == items.Length) Array.Resize(ref items, items.Length * 2);
                items[count++] = incoming[i];
            }
            incoming.Clear();
        }
        if (count == 0) return;

        var frame = GetFrameCount();
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read]!;
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                keep = false;
            }
            // Survivors slide down in order: if B of A, B, C ends, C moves to slot 1, and slot 2
            // is cleared below to release its reference.
            if (keep) items[write++] = item;
        }
        Array.Clear(items, write, count - write);
        count = write;
    }
}
