/*
 * Keeps one current entry per track, each with a chain of queued ones behind it. Update moves
 * track times, raises events and hands over to queued entries; Apply then writes the resulting
 * pose, so Update comes first in a frame. Handlers run in the middle of Update and may change
 * tracks, so after notifying, the code compares the track's entry with the one it was working on
 * and stops if they differ.
 */
namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>
/// Plays animations on numbered tracks; every update poses the skeleton from its setup pose, then track 0, 1, ...
/// so a higher track overrides what it keys. Setting an animation replaces the track's one at once (no crossfade).
/// </summary>
public sealed class SkeletonAnimationState(SkeletonData data)
{
    // Frame times summed in floats miss exact ends by a few ulps; count that as reaching them.
    private const float Epsilon = 1e-5f;

    private readonly List<TrackEntry?> tracks = [];

    public SkeletonData Data { get; } = data;

    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        // Looked up first, so an unknown name throws before any track changes.
        var animation = Find(animationName);
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop, 0f);
        var old = GetCurrent(trackIndex);
        while (tracks.Count <= trackIndex) tracks.Add(null);
        // Stored before the old chain is ended, so End handlers already see the new entry.
        tracks[trackIndex] = entry;
        if (old != null) EndChain(old);
        return entry;
    }

    /// <summary>Queues an animation after the track's last one; plays at once on an empty track.</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f)
    {
        var current = GetCurrent(trackIndex);
        if (current == null)
        {
            var entry = SetAnimation(trackIndex, animationName, loop);
            // A negative track time is the wait: with a delay of 0.5 the entry starts at -0.5 and
            // neither poses nor raises events until it reaches 0.
            entry.TrackTime = -MathF.Max(0f, delay);
            return entry;
        }
        var last = current;
        while (last.Next != null) last = last.Next;
        var queued = new TrackEntry(trackIndex, Find(animationName), loop, delay);
        last.Next = queued;
        return queued;
    }

    public void ClearTrack(int trackIndex)
    {
        var old = GetCurrent(trackIndex);
        if (old == null) return;
        tracks[trackIndex] = null;
        EndChain(old);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++) ClearTrack(i);
        tracks.Clear();
    }

    public void Update(float deltaTime)
    {
        var dt = deltaTime * TimeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null) continue;
            Advance(i, entry, dt * entry.TimeScale);
        }
    }

    /// <summary>Poses the skeleton's bones and slots (world transforms are left to the caller).</summary>
    public void Apply(Skeleton skeleton)
    {
        // Without the reset, bones and slots that no track keys any more would keep their last
        // animated values.
        skeleton.SetBonesToSetupPose();
        skeleton.SetSlotsToSetupPose();
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null || entry.TrackTime < 0f) continue;
            entry.Animation.Apply(skeleton, entry.AnimationTime);
        }
    }

    private void Advance(int index, TrackEntry entry, float dt)
    {
        var duration = entry.Animation.Duration;
        var prev = entry.TrackTime;
        var cur = prev + dt;
        if (duration > 0f)
        {
            // Snaps to a whole number of passes when nearly there: with duration 1, a time of
            // 0.999995 becomes 1, so the pass completes in this update and not the next.
            var cycles = MathF.Round(cur / duration);
            if (cycles >= 1f && MathF.Abs(cur - cycles * duration) < Epsilon) cur = cycles * duration;
        }
        entry.TrackTime = cur;
        if (cur < 0f) return;

        if (!entry.Started)
        {
            entry.Started = true;
            Notify(entry, Kind.Start);
            if (tracks[index] != entry) return;
        }

        // The event window starts at 0 when the entry was still waiting out a delay.
        if (!FireEventsAndCompletion(index, entry, MathF.Max(prev, 0f), cur, duration)) return;

        // A queued entry takes over once this one has played its first pass plus the delay.
        var next = entry.Next;
        if (next != null && cur >= duration + next.Delay - Epsilon)
        {
            // Time past the handover is given to the next entry in the same update: duration 1,
            // delay 0.5 and time 1.6 leave about 0.1. The maximum with 0 covers a handover up to
            // Epsilon early.
            var leftover = MathF.Max(0f, cur - (duration + next.Delay));
            entry.Next = null;
            tracks[index] = next;
            entry.HasEnded = true;
            Notify(entry, Kind.End);
            if (tracks[index] != next) return;
            next.TrackTime = 0f;
            Advance(index, next, leftover);
        }
    }

    /// <summary>False when a handler replaced the entry.</summary>
    private bool FireEventsAndCompletion(int index, TrackEntry entry, float prev, float cur, float duration)
    {
        // Used up by the first window, so a key at the very start fires there; later windows
        // within the same pass leave out their lower bound.
        var fromStart = entry.EventsFromStart;
        entry.EventsFromStart = false;
        if (duration <= 0f)
        {
            // With no length, a looping entry fires and completes on each update, a one-shot only
            // the first time.
            if (fromStart || entry.Loop)
            {
                if (!FireEvents(index, entry, 0f, 0f, inclusiveStart: true)) return false;
                if (!entry.Loop) entry.IsComplete = true;
                return Notify(entry, Kind.Complete) && tracks[index] == entry;
            }
            return true;
        }

        if (!entry.Loop)
        {
            if (entry.IsComplete) return true;
            var end = MathF.Min(cur, duration);
            if (!FireEvents(index, entry, prev, end, fromStart)) return false;
            if (cur >= duration)
            {
                entry.IsComplete = true;
                if (!Notify(entry, Kind.Complete) || tracks[index] != entry) return false;
            }
            return true;
        }

        // Each pass touched gets its own window: duration 1, from 0.9 to 2.2, gives 0.9 to 1, 0 to
        // 1 and 0 to 0.2, with Complete after the first two. New passes include time 0.
        var first = (long)Math.Floor((double)prev / duration);
        var last = (long)Math.Floor((double)cur / duration);
        for (var c = first; c <= last; c++)
        {
            var lower = c == first ? prev - c * duration : 0f;
            var upper = c == last ? cur - c * duration : duration;
            if (!FireEvents(index, entry, lower, upper, inclusiveStart: c != first || fromStart)) return false;
            if (c < last)
            {
                if (!Notify(entry, Kind.Complete) || tracks[index] != entry) return false;
            }
        }
        return true;
    }

    private bool FireEvents(int index, TrackEntry entry, float lower, float upper, bool inclusiveStart)
    {
        foreach (var e in entry.Animation.EventArray)
        {
            // The upper bound reaches Epsilon further, and the next window's lower bound skips the
            // same amount, so a key near the seam is not fired twice.
            var hit = (inclusiveStart ? e.Time >= lower : e.Time > lower + Epsilon) && e.Time <= upper + Epsilon;
            if (!hit) continue;
            Notify(entry, Kind.Event, e);
            if (tracks[index] != entry) return false;
        }
        return true;
    }

    private enum Kind { Start, Complete, End, Event }

    /// <summary>Tells the entry's listeners, then the state's; a failing listener is logged and the rest still hear it.</summary>
    private bool Notify(TrackEntry entry, Kind kind, SkeletonEvent? e = null)
    {
        try
        {
            switch (kind)
            {
                case Kind.Start: entry.RaiseStart(); Start?.Invoke(entry); break;
                case Kind.Complete: entry.RaiseComplete(); Complete?.Invoke(entry); break;
                case Kind.End: entry.RaiseEnd(); End?.Invoke(entry); break;
                default: entry.RaiseEvent(e!); Event?.Invoke(entry, e!); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"skeleton listener on '{entry.Animation.Name}' failed: {ex}");
        }
        // True even after a logged failure; callers find a replaced entry by checking the track.
        return true;
    }

    private void EndChain(TrackEntry entry)
    {
        for (var e = entry; e != null; e = e.Next)
        {
            if (e.HasEnded) continue;
            e.HasEnded = true;
            // Queued entries that never started are marked ended without raising End.
            if (e.Started) Notify(e, Kind.End);
        }
    }

    private SkeletonAnimationData Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation '{name}'", nameof(name));
}
