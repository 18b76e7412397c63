namespace Sumtopia.Engine;

/// <summary>
/// Items ordered by due time (then by scheduling order), kept in a binary heap so thousands of pending
/// delays cost nothing until they are due. Cancelled items are dropped when they reach the top.
/// Scheduling is safe from any thread; items fire on the thread that runs the queue.
/// </summary>
internal sealed class TimerQueue
{
    private struct Entry
    {
        public double Due;
        public long Sequence;
        public TimedItem Item;
    }

    /// <summary>Frame times are sums of floats: a wait of 0.3 s must end after three 0.1 s frames.</summary>
    public const double Tolerance = 1e-5;

    private readonly object gate = new();
    private Entry[] heap = new Entry[64];
    private int count;
    private long sequence;
    private bool running;
    private Entry[] deferred = new Entry[16];
    private int deferredCount;

    public int Count
    {
        get
        {
            lock (gate) return count + deferredCount;
        }
    }

    public void Schedule(double due, TimedItem item)
    {
        lock (gate) ScheduleLocked(due, item);
    }

    private void ScheduleLocked(double due, TimedItem item)
    {
        var entry = new Entry { Due = due, Sequence = sequence++, Item = item };
        // Items scheduled while due items fire wait for the next run, so a zero delay cannot loop forever.
        if (running)
        {
            if (deferredCount == deferred.Length) Array.Resize(ref deferred, deferred.Length * 2);
            deferred[deferredCount++] = entry;
            return;
        }
        Push(entry);
    }

    public void Run(double now)
    {
        // Held while items fire; the game thread re-enters it freely, other threads wait for the end of the pass.
        lock (gate) RunLocked(now);
    }

    private void RunLocked(double now)
    {
        running = true;
        try
        {
            while (count > 0 && heap[0].Due <= now + Tolerance)
            {
                var entry = Pop();
                var item = entry.Item;
                if (item.Cancelled) continue;
                try
                {
                    item.Fire(this, entry.Due);
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }
        }
        finally
        {
            running = false;
            for (var i = 0; i < deferredCount; i++)
            {
                Push(deferred[i]);
                deferred[i] = default;
            }
            deferredCount = 0;
        }
    }


    private void Push(Entry entry)
    {
        if (count == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var i = count++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Less(entry, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = entry;
    }

    private Entry Pop()
    {
        var top = heap[0];
        var last = heap[--count];
        heap[count] = default;
        if (count > 0)
        {
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && Less(heap[child + 1], heap[child])) child++;
                if (!Less(heap[child], last)) break;
                heap[i] = heap[child];
                i = child;
            }
            heap[i] = last;
        }
        return top;
    }

    private static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);
}
