/*
 * Checks the timing of a bot's loop: think, answer, pause, think again. The constructor puts a bot
 * in cruise, fixes its random source and arms it with SetInitBOT; the rig then records its answers
 * with seat, code and time. Expected times count from armedAt, with 0.03 s of slack for the 0.02 s
 * step.
 */
using Sumtopia.Engine;
using Sumtopia.Modes.Racing;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class PlayerControllerBotTests : IDisposable
{
    // Range 10 with the slowest-but-one profile the steady source picks: 2 s at the 0.5 scale, so a 1 s think.
    private const float Think = 1f;
    /// <summary>
    /// The pause between an answer, given or dropped, and the next think.
    /// </summary>
    private const float Interval = 1f;

    private readonly RaceRig rig = new();
    private readonly PlayerController bot;
    private readonly PlayerController master;
    private float armedAt;

    public PlayerControllerBotTests()
    {
        master = rig.Car(seat: 0, lane: 1);
        bot = rig.Car(seat: 2, lane: 3);
        // Replaced before SetInitBOT starts the first think, so that the think length is known.
        bot.botBrain!.Random = new SteadyRandom();
        rig.Game.Step();
        // The bot has to be cruising, because an answer that falls due while the speed is changing
        // is dropped.
        bot.CurrentSpeed = bot.defaultSpeed;
        bot.SpeedValue = PlayerController.Cruise;
        // Read right before arming with no step in between, so it marks the start of the first
        // think.
        armedAt = Time.GameTime;
        bot.SetInitBOT(master);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void a_cruising_bot_answers_after_its_think_and_thinks_again_a_second_later()
    {
        // Six seconds hold three rounds, with answers due at 1, 3 and 5 s.
        rig.Game.StepSeconds(3 * (Think + Interval));

        Assert.Equal(3, rig.BotAnswers.Count);
        Assert.All(rig.BotAnswers, a => Assert.Equal((2, 1), (a.Seat, a.Code)));
        for (var i = 0; i < 3; i++)
            Assert.Equal(armedAt + Think + i * (Think + Interval), rig.BotAnswers[i].Time, 0.03f);
    }

    [Fact]
    public void an_answer_that_comes_while_the_car_changes_speed_is_dropped_and_the_bot_thinks_again_a_second_later()
    {
        // The slow-down starts at 0.8 s and takes 20 steps, or 0.4 s, so the answer due at 1 s
        // falls inside it.
        rig.Game.StepSeconds(Think - 0.2f);
        bot.SetAnswer_Question(0);
        rig.Game.StepSeconds(0.4f);
        Assert.Empty(rig.BotAnswers);

        // Now at 3.2 s. After the drop at 1 s come a pause and a full think, so the one answer is
        // due at 3 s.
        rig.Game.StepSeconds(Think + Interval);
        var answer = Assert.Single(rig.BotAnswers);
        Assert.Equal(armedAt + 2 * Think + Interval, answer.Time, 0.03f);
    }

    // A finished car drops the pending answer; a match that stops playing still gets it, but no next think.
    public static TheoryData<string, Action<PlayerController, RaceRig>, int> Endings() => new()
    {
        { "finished", (car, _) => car.IsFinish = true, 0 },
        { "match no longer playing", (_, r) => r.IsPlaying = false, 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void a_loop_ended_during_a_think_stays_silent_afterwards(string why, Action<PlayerController, RaceRig> end, int answers)
    {
        Assert.NotNull(why);
        rig.Game.StepSeconds(Think * 0.5f);
        end(bot, rig);
        rig.Game.StepSeconds(Think);
        // Playing is switched back on to show that an ended loop does not pick up again by itself.
        rig.IsPlaying = true;
        rig.Game.StepSeconds(5 * (Think + Interval));
        Assert.Equal(answers, rig.BotAnswers.Count);
    }

    [Fact]
    public void a_bot_that_crosses_the_line_during_its_think_never_publishes_that_answer()
    {
        // The line is 0.2 units past the start, less than one cruising step, so the bot crosses it
        // well inside its first think.
        rig.FinishLine(-RaceTrack.StartX + 0.2f);
        // Taken from the game's own services, so the handler hears the cars' reports. The "or" in
        // it keeps a later report by another car from clearing the bot's IsFinish.
        var broker = (IMessageBroker)rig.Game.Host.Services.GetService(typeof(IMessageBroker))!;
        // What the match does with the record: the car is in.
        broker.Subscribe<ReachFinishLineInternalMessage>(rig.Recorder, m => bot.IsFinish = m.PlayerIndex == bot.PlayerIndex || bot.IsFinish);

        rig.Game.StepSeconds(5 * (Think + Interval));
        Assert.Contains(rig.Finished, f => f.Seat == bot.PlayerIndex);
        Assert.False(bot.IsBOT);
        Assert.Empty(rig.BotAnswers);
    }
}
