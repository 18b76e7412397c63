namespace Sumtopia.Engine;

/// <summary>Something due at a point of game time: a delayed call, a delay task, a timer.</summary>
internal abstract class TimedItem
{
    internal bool Cancelled;

    /// <summary>Runs when <paramref name="due"/> has come; <paramref name="queue"/> may be used to schedule again.</summary>
    internal abstract void Fire(TimerQueue queue, double due);
}
