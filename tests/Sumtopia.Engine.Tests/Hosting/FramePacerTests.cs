using Sumtopia.Engine.Tests.Support;

namespace Sumtopia.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    [Theory]
    // work of a drawn frame, of a skipped one (seconds), every how many frames one is drawn
    [InlineData(0.009, 0.0003, 1)]   // every frame drawn
    [InlineData(0.009, 0.0003, 30)]  // a still screen: most frames skipped, so they end early
    [InlineData(0.0001, 0.0001, 1)]  // almost no work
    [InlineData(0.016, 0.0003, 2)]   // drawn frames take nearly the whole slot
    public void Frames_hold_60_a_second_and_fixed_steps_50_whether_or_not_they_are_drawn(double drawn, double skipped, int drawEvery)
    {
        using var host = new PacedHost(60) { FrameCost = n => n % drawEvery == 0 ? drawn : skipped };
        var fixedStart = Time.FixedTime;

        var frames = host.RunFor(10.0);

        Assert.InRange(frames, 599, 601);
        Assert.InRange((Time.FixedTime - fixedStart) / GameHost.FixedStep, 499, 501);
        // one late wake-up never shortens a frame by more than it was late
        Assert.All(host.Deltas.Skip(1), d => Assert.InRange(d, 1.0 / 60 - 0.0011, 1.0 / 60 + 0.0011));
    }

    [Fact]
    public void A_stall_restarts_the_count_instead_of_racing_through_frames_to_catch_up()
    {
        using var host = new PacedHost(60) { FrameCost = n => n == 60 ? 0.5 : 0.001 };

        host.RunFor(3.0);

        var afterStall = host.Deltas.SkipWhile(d => d < 0.4).Skip(1).Take(10);
        Assert.All(afterStall, d => Assert.True(d > 1.0 / 60 - 0.0011, $"a frame of {d * 1000:0.0} ms ran right after the stall"));
    }

    [Fact]
    public void The_pacer_sleeps_rather_than_polling_the_clock()
    {
        using var host = new PacedHost(60) { FrameCost = _ => 0.002 };

        var frames = host.RunFor(1.0);

        // rounding up to whole milliseconds means one sleep a frame, at most two
        Assert.InRange(host.Sleeps, frames - 1, frames * 2);
    }
}
