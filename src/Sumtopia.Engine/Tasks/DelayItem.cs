/*
 * Ends its task as completed through Fire or as cancelled through the token, whichever comes
 * first.
 */
namespace Sumtopia.Engine;

/// <summary>The timer behind <see cref="GameTask.Delay(float, bool, CancellationToken)"/>.</summary>
internal sealed class DelayItem : TimedItem
{
    private readonly TaskCompletionSource completion = new();
    private CancellationTokenRegistration registration;

    public DelayItem(CancellationToken cancellation)
    {
        // A token that is already cancelled runs Cancel inside Register, so the item leaves the
        // constructor marked Cancelled.
        if (cancellation.CanBeCanceled)
            registration = cancellation.Register(static (state, token) => ((DelayItem)state!).Cancel(token), this);
    }

    public Task Task => completion.Task;

    internal override void Fire(TimerQueue queue, double due)
    {
        registration.Dispose();
        // Does nothing if a cancel got in first.
        completion.TrySetResult();
    }

    private void Cancel(CancellationToken token)
    {
        Cancelled = true;
        completion.TrySetCanceled(token);
    }
}
