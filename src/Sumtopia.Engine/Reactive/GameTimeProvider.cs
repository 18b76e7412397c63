/*
 * Lets code written against TimeProvider run on game time. The unscaled flag picks both the clock
 * and the timer queue, so due times are always measured on the clock of the queue that holds them.
 * Each arming of a timer queues a new Ticket, and only the timer's current ticket may invoke the
 * callback.
 */
namespace Sumtopia.Engine;

/// <summary>
/// A TimeProvider whose timestamps and timers follow game time (scaled or unscaled); timers fire on the
/// game thread with the delayed calls. The wall clock comes from the host's <see cref="IClock"/>.
/// </summary>
internal sealed class GameTimeProvider(GameHost host, bool unscaled) : TimeProvider
{
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(host.Clock.UtcNow, DateTimeKind.Utc));

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private double Now => unscaled ? Time.UnscaledTimeAsDouble : Time.GameTimeAsDouble;

    private TimerQueue Queue => unscaled ? host.UnscaledTimers : host.ScaledTimers;

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private Ticket? ticket;
        private bool disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // Off the main thread the change is posted, so the result only tells whether the timer
            // was disposed at that moment, not that the change has been applied.
            if (!MainThread.IsMainThread && MainThread.Context is { } context)
            {
                context.Post(_ => Change(dueTime, period), null);
                return !disposed;
            }
            if (disposed) return false;
            if (ticket != null) ticket.Cancelled = true;
            ticket = null;
            if (dueTime == Timeout.InfiniteTimeSpan) return true;
            ticket = new Ticket(this, period);
            // A negative due time counts as zero; the infinite one has already returned above,
            // leaving the timer unarmed.
            owner.Queue.Schedule(owner.Now + Math.Max(0, dueTime.TotalSeconds), ticket);
            return true;
        }

        public void Dispose()
        {
            disposed = true;
            if (ticket != null) ticket.Cancelled = true;
            ticket = null;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }

        private void Fire(Ticket firing, TimerQueue queue, double due)
        {
            if (disposed || firing != ticket) return;
            // Repeats count from the due time, not the current time, so lateness doesn't add up:
            // due 2.0 with period 0.5 gives 2.5 even when fired at 2.1. Ticket state is settled
            // before the callback, which may therefore call Change or Dispose itself.
            if (firing.Period > TimeSpan.Zero && firing.Period != Timeout.InfiniteTimeSpan) queue.Schedule(due + firing.Period.TotalSeconds, firing);
            else ticket = null;
            callback(state);
        }

        private sealed class Ticket(GameTimer timer, TimeSpan period) : TimedItem
        {
            public TimeSpan Period { get; } = period;

            internal override void Fire(TimerQueue queue, double due) => timer.Fire(this, queue, due);
        }
    }
}
