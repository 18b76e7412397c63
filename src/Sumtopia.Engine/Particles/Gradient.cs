/*
 * Sorts colour keys by time once in the constructor, then answers Evaluate by blending the two
 * keys around a time. Times outside the keys get the nearest end colour.
 */
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Particles;

/// <summary>A colour over 0..1 through linear keys.</summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static Gradient Constant(Color color) => new((0f, color));

    public static Gradient Linear(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>A colour fading to transparent.</summary>
    public static Gradient FadeOut(Color color) => Linear(color, color.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[^1].Time) return keys[^1].Color;
        var i = 1;
        while (keys[i].Time < t) i++;
        // The loop stops at the first key not before t: with keys at 0, 0.5 and 1, t = 0.6 blends
        // the last two by 0.2.
        var (t0, c0) = keys[i - 1];
        var (t1, c1) = keys[i];
        return t1 > t0 ? Color.LerpUnclamped(c0, c1, (t - t0) / (t1 - t0)) : c1;
    }
}
