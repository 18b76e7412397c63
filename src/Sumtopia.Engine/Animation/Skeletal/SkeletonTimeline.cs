using System.Numerics;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Keys of one property of one bone or slot, sorted by time.</summary>
public abstract class SkeletonTimeline
{
    private protected SkeletonTimeline(float[] times, KeyEase[] eases)
    {
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(times));
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("key times must not decrease", nameof(times));
        Times = times;
        Eases = eases;
    }

    public float[] Times { get; }

    public KeyEase[] Eases { get; }

    public float Duration => Times[^1];

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds into the animation.</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The keyed value at <paramref name="time"/>: the first before it, the last after it, eased between.</summary>
    protected Vector2 Sample(Vector2[] values, float time)
    {
        var (key, a) = Locate(time);
        return key < 0 ? values[0] : key == values.Length - 1 ? values[key] : Vector2.Lerp(values[key], values[key + 1], a);
    }

    protected float Sample(float[] values, float time)
    {
        var (key, a) = Locate(time);
        return key < 0 ? values[0] : key == values.Length - 1 ? values[key] : values[key] + (values[key + 1] - values[key]) * a;
    }

    /// <summary>The key at or before <paramref name="time"/> and how far (0..1, eased) towards the next; -1 before the first key.</summary>
    protected (int Key, float Alpha) Locate(float time)
    {
        var times = Times;
        if (time < times[0]) return (-1, 0f);
        if (time >= times[^1]) return (times.Length - 1, 0f);
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var span = times[lo + 1] - times[lo];
        var t = span > 0f ? (time - times[lo]) / span : 1f;
        t = Eases[lo] switch
        {
            KeyEase.Step => 0f,
            KeyEase.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
        return (lo, t);
    }
}
