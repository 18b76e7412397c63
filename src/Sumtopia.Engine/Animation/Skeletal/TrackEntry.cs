namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>One animation playing (or queued) on a track of a <see cref="SkeletonAnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonAnimationData animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    public int TrackIndex { get; }
    public SkeletonAnimationData Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>For a queued entry: seconds after the previous entry's first pass ends before this one starts (may be negative).</summary>
    public float Delay { get; }

    /// <summary>Seconds played, scaled.</summary>
    public float TrackTime { get; set; }

    /// <summary>Where in the animation the pose is taken: looped, or held at the end once complete.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f) return 0f;
            if (!Loop) return MathF.Min(TrackTime, d);
            var t = TrackTime % d;
            // A loop that has just ended shows its last frame, not its first, in that update.
            return t == 0f && TrackTime > 0f ? d : t;
        }
    }

    /// <summary>True once a non-looping entry has played to its end (it then holds the last frame).</summary>
    public bool IsComplete { get; internal set; }

    public TrackEntry? Next { get; internal set; }

    public bool HasEnded { get; internal set; }

    internal bool Started;
    internal bool EventsFromStart = true;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}: {Animation.Name}{(Loop ? " (loop)" : "")}";
}
