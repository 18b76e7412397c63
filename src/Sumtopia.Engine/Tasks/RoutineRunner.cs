namespace Sumtopia.Engine;

/// <summary>Steps the running routines once per frame; routines started during the pass begin stepping next frame.</summary>
internal sealed class RoutineRunner
{
    private readonly SlotList<Routine> routines = new(static (r, slot) => r.Slot = slot);

    public int Count => routines.LiveCount;

    public void Start(Routine routine)
    {
        // The first step runs at once, as a routine's code up to its first yield belongs to the caller's frame.
        if (!routine.Step()) return;
        routines.Add(routine);
    }

    public void Remove(Routine routine)
    {
        if (routine.Slot >= 0) routines.RemoveAt(routine.Slot);
    }

    public void Run()
    {
        var count = routines.BeginPass();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var routine = routines[i];
                if (routine == null) continue;
                if (routine.Owner.IsDestroyed) continue;
                if (!routine.Step() && routine.Slot >= 0) routines.RemoveAt(routine.Slot);
            }
        }
        finally
        {
            routines.EndPass();
        }
    }
}
