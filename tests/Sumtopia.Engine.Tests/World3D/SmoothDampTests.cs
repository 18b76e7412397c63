/*
 * Checks SmoothDamp.Step against the exact critically damped response. Each step returns the new
 * position and updates the velocity passed by reference, so callers must carry the same velocity
 * variable from step to step. The tests cover independence from step length, a monotonic approach
 * from rest, and the speed limit.
 */
using System.Numerics;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.World3D;

public sealed class SmoothDampTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Path_does_not_depend_on_the_frame_rate(float smoothTime)
    {
        // Each run covers one second in total: 10 * 0.1, 100 * 0.01 and 50 * 0.02. The non-zero
        // starting velocity brings the carried velocity into the comparison.
        Vector3 Run(int steps, float dt)
        {
            var p = Vector3.Zero;
            var v = new Vector3(1, 0, -2);
            for (var i = 0; i < steps; i++) p = SmoothDamp.Step(p, new Vector3(10, 5, 0), ref v, smoothTime, dt);
            return p;
        }

        var coarse = Run(10, 0.1f);
        var fine = Run(100, 0.01f);
        var mixed = Run(50, 0.02f);
        Assert.True(Vector3.Distance(coarse, fine) < 1e-3f, $"{coarse} vs {fine}");
        Assert.True(Vector3.Distance(coarse, mixed) < 1e-3f, $"{coarse} vs {mixed}");
    }

    [Fact]
    public void Approaches_from_rest_without_overshoot_and_settles()
    {
        var x = 0f;
        var v = 0f;
        var last = 0f;
        for (var i = 0; i < 200; i++)
        {
            x = SmoothDamp.Step(x, 1f, ref v, 0.1f, 0.02f);
            Assert.True(x >= last && x <= 1f, $"step {i}: {x}");
            last = x;
        }
        Assert.Equal(1f, x, 4);
        // the critically damped response: 1 - (1 + ωt) e^(-ωt) with ω = 20 at t = 0.1
        var y = 0f;
        // Position and velocity both restart from zero because the formula holds only for a start
        // at rest. Five steps of 0.02 give t = 0.1, so ωt = 2 and the result is about 0.594.
        v = 0f;
        for (var i = 0; i < 5; i++) y = SmoothDamp.Step(y, 1f, ref v, 0.1f, 0.02f);
        Assert.Equal(1f - 3f * MathF.Exp(-2f), y, 4);
    }

    [Fact]
    public void Speed_limit_caps_how_far_the_target_pulls()
    {
        var v = Vector3.Zero;
        var p = SmoothDamp.Step(Vector3.Zero, new Vector3(1000, 0, 0), ref v, 0.5f, 0.02f, maxSpeed: 2f);
        // At 2 units a second, 0.02 seconds allow 0.04 units. Without the limit the same step
        // would cover about 3 units, as the target is 1000 away.
        Assert.True(p.X < 0.05f, p.ToString());
    }
}
