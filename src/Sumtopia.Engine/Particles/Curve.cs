namespace Sumtopia.Engine.Particles;

/// <summary>A value over 0..1 (a lifetime or a trail's length) through linear keys; constant when it has one key.</summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] keys;

    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static Curve Constant(float value) => new((0f, value));

    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < t) i++;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
    }
}
