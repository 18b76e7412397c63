/*
 * Maps linear progress to eased progress with a closed formula per curve and holds no state.
 * Evaluate settles both ends first, so the formulas only handle the values between; the bounce
 * curves all go through OutBounce, mirrored or halved as needed. Tween.EaseValue is the caller
 * that feeds it a tween's progress.
 */
namespace Sumtopia.Engine.Tweens;

/// <summary>The standard easing curves over t in 0..1 (0 at the start, 1 at the end; back overshoots).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: InBack at t = 0.5 gives 0.25 * (1.35079 - 1.70158),
    /// about -0.088.
    /// </summary>
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned exactly because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { float u = 1f - t; return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((Back + 1f) * u + Back) + 1f; }
            case Ease.InOutBack:
                {
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * ((BackInOut + 1f) * u - BackInOut));
                    // Shifts the second half to -1..0; both halves give 0.5 where they meet, at u
                    // = 1.
                    u -= 2f;
                    return 0.5f * (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f);
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Subtracting the arc's centre makes its lowest point 0.75. At t = 0.5 about -0.045 is
        // left, giving 0.0156 + 0.75 = 0.766.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
