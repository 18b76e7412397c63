/*
 * Sorts the keys by time at construction, so a lookup finds the two keys around the requested time
 * and blends linearly between them, holding the end values outside the range.
 */
using System.Numerics;

namespace Sumtopia.Engine.Animation;

/// <summary>A 3-vector over time through linear keys (seconds).</summary>
public sealed class Vector3Curve
{
    private readonly (float Time, Vector3 Value)[] keys;

    public Vector3Curve(params (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public float Duration => keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        // With keys at 0 s and 2 s, time 0.5 gives a factor of 0.25.
        return t1 > t0 ? Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0)) : v1;
    }
}
