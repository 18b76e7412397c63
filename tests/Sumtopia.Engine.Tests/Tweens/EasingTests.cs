/*
 * Checks the easing curves as pure functions of time from 0 to 1. One theory runs over the whole
 * Ease enum and tests the ends, another compares chosen points with known values, and a last test
 * samples the back curves for their overshoot.
 */
using Sumtopia.Engine.Tweens;

namespace Sumtopia.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is put through the end point test without
    /// editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Five decimals are strict enough to matter for exponential curves: a bare 2^(10t - 10)
        // gives about 0.00098 at t = 0 and would fail.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // just inside the ends the curve is already close to them (no jumps at the edges)
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Out curves mirror In curves as 1 - In(1 - t): OutQuad at 0.5 is 1 - 0.25 = 0.75. InOut
    /// curves squeeze both halves together: InOutCubic at 0.75 is 1 - 0.5^3 / 2 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Curves_have_their_standard_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// The extremes are close to -0.1 near t = 0.42 and 1.1 near t = 0.58. The midpoint reaches
    /// only about -0.088, short of the 0.09 limit, so the curve has to be sampled.
    /// </summary>
    [Fact]
    public void Back_eases_overshoot_on_their_side()
    {
        float min = 0, max = 0;
        for (float t = 0; t <= 1; t += 0.01f)
        {
            min = MathF.Min(min, Easing.Evaluate(Ease.InBack, t));
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t));
        }
        Assert.True(min < -0.09f, $"in-back dips below 0 ({min})");
        Assert.True(max > 1.09f, $"out-back rises above 1 ({max})");
    }
}
