namespace Sumtopia.Engine;

/// <summary>Tasks waiting for a later frame or a condition, checked once per frame after Update. Add is safe from any thread.</summary>
internal sealed class FrameWaitList
{
    private readonly object gate = new();
    private List<FrameWait> waits = [];
    private List<FrameWait> spare = [];

    public void Add(FrameWait wait)
    {
        lock (gate) waits.Add(wait);
    }

    public void Run()
    {
        List<FrameWait> checking;
        lock (gate)
        {
            if (waits.Count == 0) return;
            checking = waits;
            waits = spare;
        }
        // Continuations that run here may add waits; those go to the fresh list and wait for the next frame.
        for (var i = 0; i < checking.Count; i++)
        {
            var wait = checking[i];
            if (wait.Done) continue;
            if (!wait.Check()) Add(wait);
        }
        checking.Clear();
        spare = checking;
    }
}

internal sealed class FrameWait
{
    private readonly TaskCompletionSource completion = new();
    private readonly int frame;
    private readonly Func<bool>? condition;
    private readonly bool expected;
    private CancellationTokenRegistration registration;

    /// <summary>Completes when <paramref name="condition"/> returns <paramref name="expected"/>, or on a later frame when it is null.</summary>
    public FrameWait(Func<bool>? condition, bool expected, CancellationToken cancellation)
    {
        frame = Time.FrameCount;
        this.condition = condition;
        this.expected = expected;
        if (cancellation.CanBeCanceled)
            registration = cancellation.Register(static (state, token) => ((FrameWait)state!).Cancel(token), this);
    }

    public Task Task => completion.Task;

    public bool Done => completion.Task.IsCompleted;

    /// <summary>True when finished (completed or failed).</summary>
    public bool Check()
    {
        try
        {
            var ready = condition == null ? Time.FrameCount > frame : condition() == expected;
            if (!ready) return false;
            registration.Dispose();
            completion.TrySetResult();
        }
        catch (Exception e)
        {
            registration.Dispose();
            completion.TrySetException(e);
        }
        return true;
    }

    private void Cancel(CancellationToken token) => completion.TrySetCanceled(token);
}
