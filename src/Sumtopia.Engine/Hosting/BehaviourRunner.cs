/*
 * Keeps one slot list per frame callback and calls the started behaviours in each. Enable adds a
 * behaviour to the lists its type needs and queues its Start; Disable takes it out of them.
 * RunStarts has to come before a pass, because Run skips behaviours that have not started.
 */
namespace Sumtopia.Engine;

/// <summary>The enabled behaviours of a host, in the order they were enabled, and their pending Start calls.</summary>
internal sealed class BehaviourRunner
{
    private readonly SlotList<Behaviour> fixedList = new(static (b, slot) => b.FixedSlot = slot);
    private readonly SlotList<Behaviour> updateList = new(static (b, slot) => b.UpdateSlot = slot);
    private readonly SlotList<Behaviour> lateList = new(static (b, slot) => b.LateSlot = slot);
    private readonly List<Behaviour> pendingStarts = [];

    public int UpdateCount => updateList.LiveCount;

    public void Enable(Behaviour behaviour)
    {
        if (behaviour.Callbacks == BehaviourCallbacks.None) behaviour.Callbacks = BehaviourCallbackCache.For(behaviour.GetType());
        var callbacks = behaviour.Callbacks;
        // A negative slot means "not in this list", so enabling twice adds no duplicate. A
        // behaviour enabled again after Disable goes to the end of the order.
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0 && behaviour.FixedSlot < 0) fixedList.Add(behaviour);
        if ((callbacks & BehaviourCallbacks.Update) != 0 && behaviour.UpdateSlot < 0) updateList.Add(behaviour);
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0 && behaviour.LateSlot < 0) lateList.Add(behaviour);
        // Disable leaves the pending entry in place, so StartQueued keeps a quick disable and
        // enable from queuing Start twice.
        if (!behaviour.Started && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    public void Disable(Behaviour behaviour)
    {
        // RemoveAt sets the slot back to -1 through the list's callback, which makes a second
        // Disable harmless.
        if (behaviour.FixedSlot >= 0) fixedList.RemoveAt(behaviour.FixedSlot);
        if (behaviour.UpdateSlot >= 0) updateList.RemoveAt(behaviour.UpdateSlot);
        if (behaviour.LateSlot >= 0) lateList.RemoveAt(behaviour.LateSlot);
    }

    /// <summary>Calls Start on behaviours enabled since the last call; ones enabled by a Start are started too.</summary>
    public void RunStarts()
    {
        // Count is read again on each turn, so behaviours appended by a running Start are reached
        // in this same loop.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var behaviour = pendingStarts[i];
            // Cleared even when Start is skipped below, so that the next Enable can queue it
            // again.
            behaviour.StartQueued = false;
            // Disabled before its first frame: Start waits until it is enabled again.
            if (behaviour.IsActiveAndEnabled && !behaviour.IsDestroyed && !behaviour.Started) behaviour.RunStart();
        }
        pendingStarts.Clear();
    }

    public void RunFixedUpdate() => Run(fixedList, BehaviourCallbacks.FixedUpdate);

    public void RunUpdate() => Run(updateList, BehaviourCallbacks.Update);

    public void RunLateUpdate() => Run(lateList, BehaviourCallbacks.LateUpdate);

    private static void Run(SlotList<Behaviour> list, BehaviourCallbacks which)
    {
        // The count is fixed here, so behaviours added during the pass wait for the next one.
        // Slots stay put meanwhile: with A, B, C, if A disables B, slot 1 becomes a hole and C
        // still runs from slot 2.
        var count = list.BeginPass();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var behaviour = list[i];
                // Added during this pass (not started yet) or destroyed earlier in the frame: skip.
                if (behaviour == null || !behaviour.Started || behaviour.IsDestroyed) continue;
                try
                {
                    switch (which)
                    {
                        case BehaviourCallbacks.Update: behaviour.RunUpdate(); break;
                        case BehaviourCallbacks.FixedUpdate: behaviour.RunFixedUpdate(); break;
                        default: behaviour.RunLateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    // Caught per behaviour, so one failure does not keep the rest from running.
                    Log.Error($"{behaviour}: {e}");
                }
            }
        }
        finally
        {
            // Must run for each BeginPass: holes are squeezed out only when no pass is open. In
            // the example above, C moves to slot 1 here.
            list.EndPass();
        }
    }
}
