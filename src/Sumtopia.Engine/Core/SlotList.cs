namespace Sumtopia.Engine;

/// <summary>
/// An ordered list that can be changed while it is iterated: removal leaves a hole (the item stores its slot),
/// additions append after the pass's end, and holes are squeezed out once no pass is running.
/// </summary>
internal sealed class SlotList<T>(Action<T, int> setSlot) where T : class
{
    private T?[] items = new T?[16];
    private int count;
    private int holes;
    private int passes;

    public int LiveCount => count - holes;

    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (count == items.Length)
        {
            if (passes == 0 && holes > 0) Compact();
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        setSlot(item, count);
        items[count++] = item;
    }

    public void RemoveAt(int slot)
    {
        var item = items[slot];
        if (item == null) return;
        setSlot(item, -1);
        items[slot] = null;
        holes++;
    }

    /// <summary>Starts an iteration; returns how many slots it covers.</summary>
    public int BeginPass()
    {
        passes++;
        return count;
    }

    public void EndPass()
    {
        passes--;
        if (passes == 0 && holes > 0) Compact();
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
            if (items[i] is { } item) setSlot(item, -1);
        Array.Clear(items, 0, count);
        count = holes = 0;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            if (item == null) continue;
            if (write != read)
            {
                items[write] = item;
                setSlot(item, write);
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
