/*
 * Calls a behaviour's method when the timer queue fires it, unless the owner has been destroyed by
 * then.
 */
namespace Sumtopia.Engine;

/// <summary>A pending <see cref="Behaviour.Invoke"/> or <see cref="Behaviour.InvokeRepeating"/>.</summary>
internal sealed class InvokeCall(Behaviour owner, string methodName, Action method, float repeatRate) : TimedItem
{
    public string MethodName { get; } = methodName;

    internal override void Fire(TimerQueue queue, double due)
    {
        if (owner.IsDestroyed)
        {
            Cancelled = true;
            return;
        }
        // Adding to due, not the current time, keeps late frames from causing drift; queued before
        // method() so an exception there cannot end the repeats.
        if (repeatRate > 0f) queue.Schedule(due + repeatRate, this);
        else owner.InvokeEnded(this);
        method();
    }
}
