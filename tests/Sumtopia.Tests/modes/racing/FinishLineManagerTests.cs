/*
 * Checks when the finish line's confetti starts and what remains once it ends. The line lies at x
 * = -3000; the tests set a car's X and call CheckCarsNear themselves instead of driving there.
 */
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class FinishLineManagerTests : IDisposable
{
    private readonly RaceRig rig = new();
    private readonly FinishLineManager line;

    public FinishLineManagerTests()
    {
        line = rig.FinishLine(3000f);
        rig.Game.Step();
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(70.5f, false)]
    [InlineData(70f, false)]
    [InlineData(69.9f, true)]
    [InlineData(-5f, true)]
    public void the_confetti_starts_when_a_car_is_first_less_than_70_units_from_the_line(float fromLine, bool started)
    {
        // The far car is 400 units away and comes first in the list, so a check that stopped at
        // the first car would miss the near one.
        var far = rig.Car(seat: 0, lane: 1);
        var near = rig.Car(seat: 1, lane: 2);
        far.Transform.LocalPosition = far.Transform.LocalPosition with { X = -3000f + 400f };
        // The limit is strict: exactly 70 does not start it, 69.9 does. At -5 the car is past the
        // line and still counts as near.
        near.Transform.LocalPosition = near.Transform.LocalPosition with { X = -3000f + fromLine };

        line.CheckCarsNear([far, near]);
        Assert.Equal(started, line.IsEffectStarted);
        Assert.All(line.listParticles, p => Assert.Equal(started, p.Node.ActiveSelf && p.IsEmitting));
    }

    [Fact]
    public void the_confetti_starts_once_and_its_end_stops_the_emitters_but_keeps_them_shown()
    {
        Assert.NotEmpty(line.listParticles);
        Assert.All(line.listParticles, p => Assert.False(p.Node.ActiveSelf));
        var car = rig.Car();
        car.Transform.LocalPosition = car.Transform.LocalPosition with { X = -2950f };
        line.CheckCarsNear([car]);
        // A second of emission leaves particles in the air for the last check.
        rig.Game.StepSeconds(1f);

        line.EndParicle_Finished();
        Assert.All(line.listParticles, p => Assert.False(p.IsEmitting));
        // The same near car must not restart the emitters. Their nodes stay active because
        // particles already emitted are still to be seen.
        line.CheckCarsNear([car]);
        Assert.All(line.listParticles, p => Assert.True(p.Node.ActiveSelf && !p.IsEmitting && p.ParticleCount > 0));
    }
}
