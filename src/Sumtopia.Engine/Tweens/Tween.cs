using System.Runtime.CompilerServices;

namespace Sumtopia.Engine.Tweens;

/// <summary>
/// A timed change driven by the tween phase of the loop. Created running; one <see cref="OnComplete"/> slot;
/// killed without completing when its target is destroyed. Settings return the tween for chaining.
/// </summary>
public abstract partial class Tween
{
    private Action? _onComplete;
    private Action? _onKill;
    private TaskCompletionSource? _completion;
    private float _elapsed;
    private bool _started;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
    }

    internal TweenManager? Manager { get; set; }

    /// <summary>True while the tween belongs to a sequence, which drives it instead of the manager.</summary>
    internal Sequence? Parent { get; set; }

    public object? Target { get; private set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds since the tween started, delay included.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Length of all loops without delay; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public Tween SetTargetObject(object? target)
    {
        Target = target;
        return this;
    }

    internal void SetEaseCore(Ease ease) => Ease = ease;
    internal void SetDelayCore(float seconds) => Delay = MathF.Max(0, seconds);
    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
    }
    internal void SetUpdateCore(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;

    /// <summary>Sets the one completion callback, replacing any earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called once when the tween ends, completed or killed.</summary>
    public Tween OnKill(Action? callback)
    {
        _onKill = callback;
        return this;
    }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        OnEnded(killed: true);
        _completion?.TrySetCanceled();
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end value (the last loop's end) and completes. Endless loops end after their current loop.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_started) Begin();
        int lastLoop = Loops < 0 ? LoopIndex(_elapsed - Delay) : Loops - 1;
        ApplyLoop(lastLoop, 1f);
        Finish();
    }

    /// <summary>A task that completes when the tween completes and is cancelled when it is killed.</summary>
    public Task ToTask()
    {
        if (IsComplete) return Task.CompletedTask;
        if (IsKilled) return Task.FromCanceled(new CancellationToken(true));
        _completion ??= new TaskCompletionSource(TaskCreationOptions.None);
        return _completion.Task;
    }

    public TaskAwaiter GetAwaiter() => ToTask().GetAwaiter();

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (IsPaused) return true;
        return Goto(_elapsed + dt);
    }

    /// <summary>Moves to an absolute time (delay included), applying values; false once ended.</summary>
    internal bool Goto(float time)
    {
        if (!IsActive) return false;
        Render(time);
        return IsActive;
    }

    /// <summary>
    /// Applies the value at an absolute time (delay included). Sequences call it on their children, also
    /// backwards; a child completes (once) the first time it reaches its end.
    /// </summary>
    internal void Render(float time)
    {
        if (IsKilled) return;
        if (Target != null && TweenManager.IsTargetGone(Target))
        {
            Kill();
            return;
        }
        _elapsed = MathF.Max(0, time);
        if (!_started)
        {
            if (_elapsed < Delay) return;
            Begin();
        }
        float t = _elapsed - Delay;
        if (Duration <= 0f || (Loops > 0 && t >= Duration * Loops))
        {
            // zero-length tweens end at once, endless ones included
            ApplyLoop(Duration <= 0f ? 0 : Loops - 1, 1f);
            if (!IsComplete) Finish();
            return;
        }
        int loop = LoopIndex(t);
        ApplyLoop(loop, (t - loop * Duration) / Duration);
    }

    private int LoopIndex(float t) => Duration <= 0f ? 0 : (int)MathF.Floor(MathF.Max(0, t) / Duration);

    private void ApplyLoop(int loop, float progress)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = backwards ? 1f - progress : progress;
        Apply(EaseValue(p), loop, p);
    }

    /// <summary>Eased position for a raw 0..1 progress; sequences take theirs unchanged.</summary>
    protected virtual float EaseValue(float progress) => Easing.Evaluate(Ease, progress);

    private void Begin()
    {
        _started = true;
        OnStart();
    }

    private void Finish()
    {
        IsComplete = true;
        OnEnded(killed: false);
        try
        {
            _onComplete?.Invoke();
        }
        finally
        {
            _completion?.TrySetResult();
            _onKill?.Invoke();
        }
    }

    /// <summary>Called once when the tween completes or is killed.</summary>
    internal virtual void OnEnded(bool killed) { }

    /// <summary>Called when the delay has passed: read start values here.</summary>
    protected virtual void OnStart() { }

    /// <summary>Writes the value for the eased position; <paramref name="progress"/> is the raw one.</summary>
    protected abstract void Apply(float eased, int loop, float progress);
}
