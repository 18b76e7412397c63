/*
 * Keeps child tweens and callbacks as entries with start times and plays them from one clock.
 * Building calls add entries and stretch Duration; after that the base Tween runs the sequence
 * like any other tween and calls Apply, which turns progress into a time. RunTo then renders
 * children at their local time and fires callbacks that are due. Done flags and the last loop and
 * time carry over between calls, so that entries do not repeat within a loop.
 */
namespace Sumtopia.Engine.Tweens;

/// <summary>
/// Tweens and callbacks on one timeline: append (after everything so far), join (with the last appended),
/// insert at a time, intervals. The sequence's own ease is not applied to its children.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Only Append moves this, so a Join after an interval still lines up with the last appended
    /// tween.
    /// </summary>
    private float _lastAppendStart;
    /// <summary>
    /// Where the next Append starts. Callbacks may lengthen Duration but leave this alone.
    /// </summary>
    private float _cursor;
    private float _lastTime;
    private int _lastLoop = -1;

    private struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done; // reached its end (or fired) in the current loop
    }

    internal Sequence() : base(0)
    {
        SetEaseCore(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        _lastAppendStart = _cursor;
        return Insert(_cursor, tween);
    }

    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent != null) throw new InvalidOperationException("the tween is already in a sequence");
        if (!tween.IsActive) throw new InvalidOperationException("cannot add an ended tween to a sequence");
        if (tween.Loops < 0) throw new InvalidOperationException("endless tweens cannot be nested in a sequence");
        // The manager must let go first, or it would advance the child alongside the sequence.
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        time = MathF.Max(0, time);
        _entries.Add(new Entry { Start = time, Tween = tween });
        // Measured once, so set the child's delay and loops before adding it. A 1 s tween with 0.5
        // s delay inserted at 2 ends at 3.5.
        float end = time + tween.Delay + tween.FullDuration;
        _cursor = MathF.Max(_cursor, end);
        Duration = MathF.Max(Duration, end);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _cursor += MathF.Max(0, seconds);
        Duration = MathF.Max(Duration, _cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_cursor, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0, time);
        _entries.Add(new Entry { Start = time, Callback = callback });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    /// <summary>
    /// Apply multiplies this by Duration to get a time, so a curve here would warp the whole
    /// timeline.
    /// </summary>
    protected override float EaseValue(float progress) => progress;

    protected override void Apply(float eased, int loop, float progress)
    {
        float time = eased * Duration;
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                // finish the previous loop's stragglers, then rewind for the new one
                RunTo(LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1 ? 0f : Duration, forward: true);
                for (int i = 0; i < _entries.Count; i++)
                {
                    var e = _entries[i];
                    e.Done = false;
                    _entries[i] = e;
                }
            }
            _lastLoop = loop;
            // Odd yoyo loops start from the end, so falling times count as backward and callbacks
            // stay silent.
            _lastTime = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration : 0f;
        }
        RunTo(time, time >= _lastTime);
        _lastTime = time;
    }

    private void RunTo(float time, bool forward)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (!e.Done && forward && time >= e.Start)
                {
                    // Entry is a struct, so the flag must be written back, and before the call, so
                    // that a callback re-entering the sequence does not fire twice.
                    e.Done = true;
                    _entries[i] = e;
                    e.Callback();
                }
                continue;
            }
            var child = e.Tween!;
            float local = time - e.Start;
            if (local < 0) continue;
            // Skipping a finished child leaves its property free for a later child that writes the
            // same one.
            if (e.Done && forward) continue;
            child.Render(local);
            if (local >= child.Delay + child.FullDuration)
            {
                e.Done = true;
                _entries[i] = e;
            }
        }
    }

    protected override void OnStart()
    {
        if (Duration <= 0) RunTo(0, true);
    }

    internal override void OnEnded(bool killed)
    {
        // Children have no manager, so nothing else would end them, and tasks awaiting them would
        // stay pending.
        foreach (var e in _entries)
        {
            if (e.Tween is { IsActive: true } t && killed) t.Kill();
        }
    }
}
