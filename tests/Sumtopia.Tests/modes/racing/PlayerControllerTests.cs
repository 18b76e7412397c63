/*
 * Checks how a race car turns answers into speed, and its finish, animation, name tag and
 * templates. An answer code of 0 slows the car, 1 boosts it and 2 is a lucky boost; SpeedValue
 * holds the phase until the target speed is reached, then returns to Cruise, and CurrentSpeed
 * drifts back to defaultSpeed. The tests advance the rig by fixed steps and count them, so
 * expected values are per step. Cars drive along -x.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.World3D;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class PlayerControllerTests : IDisposable
{
    private readonly RaceRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Skips the one-second run-up from standstill. Both values are needed: the phase alone would
    /// leave the car accelerating from 0.
    /// </summary>
    private PlayerController CruisingCar()
    {
        var car = rig.Car();
        car.CurrentSpeed = car.defaultSpeed;
        car.SpeedValue = PlayerController.Cruise;
        return car;
    }

    // At 0.5 a second and 0.02 s a step the speed changes by 0.01 a step: 0.2 takes 20 steps, 0.4 takes 40.
    [Theory]
    [InlineData(1, 0.7f, 20)]
    [InlineData(2, 0.9f, 40)]
    [InlineData(0, 0.3f, 20)]
    public void an_answer_from_cruise_reaches_its_speed_and_comes_back_in_the_steps_its_times_give(int code, float turn, int steps)
    {
        var car = CruisingCar();
        car.SetAnswer_Question(code);

        // The phase falls back to Cruise at the turning point, so this counts the outward leg. The
        // speed tolerance of 0.011 is one step's change plus rounding.
        var there = rig.StepsUntil(() => car.SpeedValue == PlayerController.Cruise);
        Assert.InRange(there, steps, steps + 1);
        Assert.Equal(turn, car.CurrentSpeed, 0.011f);

        // An exact comparison, so the return leg has to land on defaultSpeed itself and not swing
        // around it.
        var back = rig.StepsUntil(() => car.CurrentSpeed == car.defaultSpeed);
        Assert.InRange(back, steps - 1, steps + 1);
    }

    [Fact]
    public void from_standstill_the_first_step_turns_to_cruise_and_the_car_reaches_cruise_speed_in_a_second()
    {
        var car = rig.Car();
        Assert.Equal((0f, 0), (car.CurrentSpeed, car.SpeedValue));

        rig.Game.Step();
        Assert.Equal(PlayerController.Cruise, car.SpeedValue);

        // From 0 to 0.5 at 0.01 a step is 50 steps; one of them may already have been spent above.
        var steps = rig.StepsUntil(() => car.CurrentSpeed == car.defaultSpeed);
        Assert.InRange(steps, 49, 51);
    }

    [Fact]
    public void a_right_answer_during_a_slow_down_accelerates_from_the_current_speed_straight_to_the_boost()
    {
        var car = CruisingCar();
        car.SetAnswer_Question(0);
        // Ten steps take the speed from 0.5 to about 0.4, still short of the slow-down's 0.3, so
        // the next answer interrupts it.
        rig.Game.Step(10);
        var slowed = car.CurrentSpeed;
        Assert.True(slowed < 0.45f);

        car.SetAnswer_Question(1);
        var previous = slowed;
        // Checked step by step, since a detour through the slow-down's end or a reset would show
        // as a brief dip that the final speed hides.
        while (car.SpeedValue != PlayerController.Cruise)
        {
            rig.Game.Step();
            Assert.True(car.CurrentSpeed >= previous, "the speed never dips on the way up");
            previous = car.CurrentSpeed;
        }
        Assert.Equal(0.7f, car.CurrentSpeed, 0.011f);
    }

    [Fact]
    public void a_wrong_answer_during_a_lucky_boost_keeps_the_power_up_until_the_slow_down_ends()
    {
        var car = CruisingCar();
        car.SetAnswer_Question(2);
        rig.Game.Step(10);
        Assert.True(car.powerUpFSX!.IsPlaying);

        // Ten steps of boost have brought the car to about 0.6, so reaching 0.3 takes about 30
        // steps, against 20 from cruise.
        car.SetAnswer_Question(0);
        // Despite its name this is a number of steps, not a speed.
        var lowest = rig.StepsUntil(() => car.SpeedValue == PlayerController.Cruise);
        Assert.Equal(0.3f, car.CurrentSpeed, 0.011f);
        Assert.True(lowest > 20, "from above cruise speed the slow-down takes longer than from cruise");
        Assert.True(car.powerUpFSX.IsEmitting, "still playing when the phase turns to cruise");

        // The effect is stopped in the step after the phase has turned to cruise, not in the same
        // one.
        rig.Game.Step();
        Assert.False(car.powerUpFSX.IsEmitting);
    }

    [Fact]
    public void a_finished_car_coasts_to_a_stop_in_two_seconds_and_stays_there()
    {
        var car = CruisingCar();
        rig.Game.Step();
        car.IsFinish = true;
        // Comes after the finish and must not boost the car or stretch its stop.
        car.SetAnswer_Question(1);

        // 0.5 down to 0 in 100 steps is 0.005 a step, half the rate of a change made by an answer.
        var steps = rig.StepsUntil(() => car.CurrentSpeed == 0f);
        Assert.InRange(steps, 99, 101);
        var stopped = car.Transform.LocalPosition;
        rig.Game.Step(50);
        Assert.Equal(stopped, car.Transform.LocalPosition);
    }

    [Fact]
    public void outside_playing_the_car_neither_moves_nor_changes_speed()
    {
        var car = CruisingCar();
        rig.IsPlaying = false;
        var start = car.Transform.LocalPosition;
        // The answer is accepted while play is off, so the phase becomes 2, but the speed stays at
        // 0.5 until play resumes.
        car.SetAnswer_Question(2);

        // Longer than the 40 steps a lucky boost takes, so a boost running in the background would
        // be noticed.
        rig.Game.Step(60);
        Assert.Equal(start, car.Transform.LocalPosition);
        Assert.Equal((0.5f, 2), (car.CurrentSpeed, car.SpeedValue));

        rig.IsPlaying = true;
        rig.Game.Step();
        // The move uses the speed as it stands after the step's change, so speed is updated before
        // position.
        Assert.Equal(start.X - car.CurrentSpeed, car.Transform.LocalPosition.X, 0.0001f);
    }

    [Fact]
    public void each_step_moves_the_car_its_speed_along_minus_x_scaled_by_the_time_scale()
    {
        var car = CruisingCar();
        var start = car.Transform.LocalPosition;
        rig.Game.Step(10);
        // CurrentSpeed is in units per step, not per second: 10 steps at 0.5 make 5 units. Height
        // and lane must stay exactly as they were.
        Assert.Equal(start.X - 5f, car.Transform.LocalPosition.X, 0.001f);
        Assert.Equal((start.Y, start.Z), (car.Transform.LocalPosition.Y, car.Transform.LocalPosition.Z));
    }

    // A line 2 units off is jumped in one step at 50 units a step; the car still reports it, once.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(50f)]
    public void crossing_the_line_in_a_lucky_boost_is_reported_once_at_any_speed_and_ends_the_bot_and_the_effect(float speed)
    {
        rig.FinishLine(-RaceTrack.StartX + 2f);
        var car = rig.Car(seat: 2);
        car.CurrentSpeed = speed;
        car.defaultSpeed = speed;
        // Twice the speed leaves the boost room to go on, so that crossing the line is what ends
        // it and not the speed limit.
        car.maxSpeed = speed * 2f;
        car.SpeedValue = PlayerController.LuckyBoost;
        car.IsBOT = true;

        rig.StepsUntil(() => rig.Finished.Count > 0);
        Assert.Equal([2], rig.Finished.Select(f => f.Seat));
        Assert.False(car.IsBOT);
        // Crossing puts the car back to its default speed and to cruise, undoing what the boost
        // had added.
        Assert.Equal((speed, PlayerController.Cruise), (car.CurrentSpeed, car.SpeedValue));
        Assert.False(car.powerUpFSX!.IsEmitting, "a lucky boost's effect ends at the line");

        // Twenty more steps with the car beyond the line must not add a second report.
        rig.Game.Step(20);
        Assert.Single(rig.Finished);
    }

    /// <summary>
    /// Codes 1 and 2 share a clip and both add 1 to the count; a lucky answer is not worth two.
    /// </summary>
    [Theory]
    [InlineData(2, PlayerController.ANSWER_TRUE, 1)]
    [InlineData(1, PlayerController.ANSWER_TRUE, 1)]
    [InlineData(0, PlayerController.ANSWER_FALSE, 0)]
    public void an_answer_plays_its_clip_on_the_car_and_counts_when_right(int code, string clip, int counted)
    {
        var car = CruisingCar();
        rig.Game.Step();
        car.SetAnswer_Question(code);
        // Gives the animator a step to enter the clip before its state is read.
        rig.Game.Step();

        Assert.True(car.animator!.IsInState(clip));
        Assert.Equal(counted, car.countAnswerTrue);
        rig.Game.StepSeconds(1f);
        Assert.True(car.animator.IsInState("drive"), "the clip ends and the car drives on");
    }

    [Fact]
    public void the_local_car_shows_its_name_in_cyan_with_the_marker_and_others_in_white()
    {
        var local = rig.Car(seat: 0, lane: 1);
        var other = rig.Car(seat: 1, lane: 2, characterId: 4);
        local.UpdateLocalPlayerName("Sam");
        other.UpdateName("Mai");

        // The name sits inside a colour tag and the whole string is compared, including the case
        // of the hex digits.
        Assert.Equal("<color=#00FFF3FF>Sam</color>", local.playerNameTextMesh!.Text);
        Assert.Equal("<color=#ffffffff>Mai</color>", other.playerNameTextMesh!.Text);
        Assert.True(local.myPing!.ActiveSelf);
        Assert.False(other.myPing!.ActiveSelf);
        Assert.True(Tween.IsTweening(local.myPing.Transform));
    }

    [Fact]
    public void every_racing_character_of_the_game_configuration_has_a_car_template_with_its_sprite()
    {
        // Reads the game's own configuration, so adding a car there without a matching template
        // fails here.
        var config = GameConfigModel.FromJson(Utils.GetFileTextFromResource(Settings.GameConfigPath)!);
        // Without this an empty list would skip the loop and pass.
        Assert.NotEmpty(config.Cars);
        foreach (var character in config.Cars)
        {
            // The template name is built from the character's id: 4 gives "car_04".
            var car = Templates.Instantiate<PlayerController>("car_0" + character.Id, rig.Holder);
            var sprite = car.Node.Find("Body/Sprite")!.GetComponent<MeshRenderer>()!;
            // Same instance, not an equal picture: the car has to use the very texture that
            // CoreAssets returns for the configured path.
            Assert.Same(CoreAssets.Sprite(character.AssetPath).Texture, sprite.Texture);
        }
    }
}
