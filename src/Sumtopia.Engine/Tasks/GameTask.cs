namespace Sumtopia.Engine;

/// <summary>
/// Awaitables on game time. Continuations resume on the game thread: at once when the wait ends during
/// the frame, via the main-thread queue when it ends elsewhere. Pass an owner's DestroyToken to end with it.
/// </summary>
public static class GameTask
{
    /// <summary>Completes once <paramref name="seconds"/> of (scaled, or unscaled) time have passed; at the earliest later this frame.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var host = RequireHost();
        var item = new DelayItem(ct);
        if (ignoreTimeScale) host.UnscaledTimers.Schedule(Time.UnscaledTimeAsDouble + Math.Max(0f, seconds), item);
        else host.ScaledTimers.Schedule(Time.GameTimeAsDouble + Math.Max(0f, seconds), item);
        return item.Task;
    }

    /// <summary>Delay that is cancelled when <paramref name="owner"/> is destroyed.</summary>
    public static Task Delay(float seconds, Component owner, bool ignoreTimeScale = false) =>
        Delay(seconds, ignoreTimeScale, owner.DestroyToken);

    /// <summary>Completes during the next frame, after Update.</summary>
    public static Task NextFrame(CancellationToken ct = default) => Wait(null, true, ct);

    /// <summary>Completes on the first frame <paramref name="condition"/> is true (checked after Update).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Wait(condition, true, ct);
    }

    /// <summary>Completes on the first frame <paramref name="condition"/> is false.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Wait(condition, false, ct);
    }

    /// <summary>Lets <paramref name="task"/> run on; a failure is logged (with <paramref name="context"/>), a cancellation is not.</summary>
    public static void Forget(this Task task, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }
        task.ContinueWith(static (t, state) => Report(t, (string?)state), context, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Task Wait(Func<bool>? condition, bool expected, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var host = RequireHost();
        var wait = new FrameWait(condition, expected, ct);
        host.FrameWaits.Add(wait);
        return wait.Task;
    }

    private static void Report(Task task, string? context)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        Log.Error(context == null ? error.ToString() : $"{context}: {error}");
    }

    private static GameHost RequireHost() => GameHost.Current ?? throw new InvalidOperationException("no game host is running");
}
