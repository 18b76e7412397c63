/*
 * Pins how a bot picks its profile, its thinking delay and its answer from the player's record and
 * the current score. Brain records wins and losses in the static Config, then initialises a
 * BotBrain, which draws a profile; Think runs one round and captures the reported delay and
 * answer. ScriptedDraws supplies the random values and logs the range of each request, so the
 * order of draws is part of what is tested. That order is the profile once, then per round a luck
 * roll unless on cooldown, the delay and the accuracy draw.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Online.Bots;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online.Bots;

public sealed class BotBrainTests : FreshConfig
{
    /// <summary>
    /// A luck roll comes from 0 to 99 and wins below 5, so 50 keeps luck out of tests about
    /// something else.
    /// </summary>
    private const int NotLucky = 50;

    private static void Record(int range, int wins, int losses)
    {
        for (var i = 0; i < wins; i++) Config.Add_WinCount_Range(range);
        for (var i = 0; i < losses; i++) Config.Add_LoseCount_Range(range);
    }

    /// <summary>
    /// The order matters: InitBotBrain reads the recorded matches and draws the profile, so both
    /// the record and the random source must be in place before it. The script's first value is
    /// therefore the profile draw.
    /// </summary>
    private static BotBrain Brain(int range, int wins, int losses, IRandomSource random)
    {
        Record(range, wins, losses);
        var brain = new Node("bot").AddComponent<BotBrain>();
        brain.Random = random;
        brain.InitBotBrain(range);
        return brain;
    }

    /// <summary>
    /// Requires exactly one callback by the time Bot_Thinking returns, so the delay is a value
    /// handed over, not time spent waiting here. The answer is 0 for wrong, 1 for right and 2 for
    /// right with luck.
    /// </summary>
    private static (float Delay, int Answer) Think(BotBrain brain, int t, int ps, int bs, GameModes mode = GameModes.Racing)
    {
        var calls = new List<(float, int)>();
        brain.Bot_Thinking(t, ps, bs, (delay, answer) => calls.Add((delay, answer)), mode);
        return Assert.Single(calls);
    }

    [Theory]
    [InlineData(10, 0.75f, 0.5f)]
    [InlineData(20, 0.65f, 1f)]
    [InlineData(50, 0.55f, 1.5f)]
    [InlineData(100, 0.45f, 2f)]
    [InlineData(30, 0.45f, 2f)]
    [InlineData(0, 0.45f, 2f)]
    public void Ranges_other_than_10_20_and_50_behave_like_100(int range, float rate, float scale)
    {
        var brain = Brain(range, 0, 0, new ScriptedDraws(0));

        Assert.Equal((rate, scale), (brain.player_rateWin_byRange, brain.currScaleTime_byRange));
        // With no matches recorded there is no ratio to compute, so the win rate starts at the
        // rate set for the range.
        Assert.Equal(rate, brain.rateWin);
    }

    [Theory]
    [InlineData(0, 0, 0, 0.75f)]
    [InlineData(1, 0, 4, 0f)]
    [InlineData(2, 0, 9, 0f)]
    public void A_player_with_no_win_in_the_range_meets_profile_0_1_or_2_from_one_draw(int profile, int wins, int losses, float rateWin)
    {
        var draws = new ScriptedDraws(profile);

        var brain = Brain(10, wins, losses, draws);

        Assert.Equal(profile, brain.currBotType.botType);
        Assert.Equal(rateWin, brain.rateWin);
        Assert.Equal(["int [0, 3)"], draws.Draws);
    }

    /// <summary>
    /// The weights stack up to the bounds 1, 6, 8 and 8.6, and a draw equal to a bound belongs to
    /// the lower interval. The last two intervals both lead to profile 3, giving it 2.6 of 8.6;
    /// profile 0 can't occur once the player has a win.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.0001f, 2)]
    [InlineData(6f, 2)]
    [InlineData(6.0001f, 3)]
    [InlineData(8f, 3)]
    [InlineData(8.3f, 3)]
    [InlineData(8.6f, 3)]
    public void One_win_and_three_losses_in_range_10_weighs_the_profiles_1_5_2_and_0_6(float draw, int profile)
    {
        var draws = new ScriptedDraws(draw);

        var brain = Brain(10, 1, 3, draws);

        Assert.Equal(0.25f, brain.rateWin);
        Assert.Equal(profile, brain.currBotType.botType);
        Assert.Equal(["float [0, 8.6]"], draws.Draws);
    }

    [Theory]
    [InlineData(0, 3, 1 / 3.0, 1 / 3.0, 1 / 3.0, 0)]
    [InlineData(1, 3, 0, 1 / 8.6, 5 / 8.6, 2.6 / 8.6)]
    [InlineData(9, 1, 0, 1 / 6.46, 2.2 / 6.46, 3.26 / 6.46)]
    public void Profile_shares_over_many_matches_follow_the_weights(int wins, int losses, double p0, double p1, double p2, double p3)
    {
        const int trials = 30_000;
        var random = new SeededRandomSource(wins * 100 + losses);
        var counts = new int[4];
        Record(10, wins, losses);
        for (var i = 0; i < trials; i++)
        {
            // Each trial needs a new brain for its profile draw, but the random source is shared,
            // since reseeding it would repeat the same draw.
            var brain = new BotBrain { Random = random };
            brain.InitBotBrain(10);
            counts[brain.currBotType.botType]++;
        }

        double[] expected = [p0, p1, p2, p3];
        for (var profile = 0; profile < 4; profile++)
        {
            // A share of 0 is checked exactly, because the tolerance of 0.015 would let 450 of the
            // 30,000 trials through.
            if (expected[profile] == 0) Assert.Equal(0, counts[profile]);
            else Assert.InRange(counts[profile] / (double)trials, expected[profile] - 0.015, expected[profile] + 0.015);
        }
    }

    /// <summary>
    /// A lone weight is measured against 100, not against its own sum, which would make index 0
    /// certain. A draw up to and including 30 gives 0, anything above gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 0)]
    [InlineData(30.001f, 1)]
    [InlineData(100f, 1)]
    public void One_weight_is_the_chance_in_100_of_returning_0(float draw, int expected)
    {
        var draws = new ScriptedDraws(draw);

        Assert.Equal(expected, RandomExtension.RandomPercentage([30f], draws));
        Assert.Equal(["float [0, 100]"], draws.Draws);
    }

    [Fact]
    public void One_weight_30_returns_1_seventy_times_in_100()
    {
        var random = new SeededRandomSource(30);
        var ones = Enumerable.Range(0, 100_000).Count(_ => RandomExtension.RandomPercentage([30f], random) == 1);

        Assert.InRange(ones / 100_000.0, 0.695, 0.705);
    }

    /// <summary>
    /// This overload draws a fraction, so 50 percent is met by 0.5 but not by 0.5001. Cases with a
    /// null draw get an empty script, as their outcome needs no random value.
    /// </summary>
    [Theory]
    [InlineData(100f, null, true)]
    [InlineData(250f, null, true)]
    [InlineData(0f, null, false)]
    [InlineData(-5f, null, false)]
    [InlineData(50f, 0.5f, true)]
    [InlineData(50f, 0.5001f, false)]
    public void A_percentage_is_certain_at_100_impossible_at_0_and_drawn_in_between(float percent, float? draw, bool expected)
    {
        var draws = draw is { } value ? new ScriptedDraws(value) : new ScriptedDraws();

        Assert.Equal(expected, RandomExtension.RandomPercentage(percent, draws));
        draws.AssertUsedUp();
    }

    [Fact]
    public void No_weights_pick_nothing()
    {
        // The result 0 is also the index of a first weight, so a caller can't tell an empty list
        // from a first pick by the result.
        Assert.Equal(0, RandomExtension.RandomPercentage([], new ScriptedDraws(0f)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(-1, 3)]
    public void Profile_indexes_past_2_give_profile_3(int index, int profile)
    {
        Assert.Equal(profile, new BotBrain().GetBotTypeby_Index(index).botType);
    }

    /// <summary>
    /// Range 10 scales by 0.5, so profile 0's bounds of 1 and 3 become 0.5 and 1.5. The elapsed 100
    /// seconds take nothing off while the player has 0 points, and the lower bound may stay under
    /// the 1.5 s floor that applies later.
    /// </summary>
    [Theory]
    [InlineData(10, 0, "float [0.5, 1.5]")]
    [InlineData(100, 2, "float [4, 10]")]
    [InlineData(20, 1, "float [1, 3.5]")]
    [InlineData(50, 0, "float [1.5, 4.5]")]
    public void Before_the_player_scores_the_delay_is_the_profiles_range_times_the_scale_unclamped(int range, int profile, string delayDraw)
    {
        var lo = Limits(delayDraw).Lo;
        var draws = new ScriptedDraws(profile, NotLucky, lo, 0.2f);
        var brain = Brain(range, 0, 0, draws);

        Assert.Equal((lo, 1), Think(brain, 100, 0, 7));

        Assert.Equal(["int [0, 3)", "int [0, 100)", delayDraw, "float [0, 1]"], draws.Draws);
        draws.AssertUsedUp();
    }

    /// <summary>
    /// Ten points behind in racing gives a raw accuracy of 0.5 + 10 * 0.4 = 4.5, which is capped at
    /// 0.9. The comparison is strict: a draw of exactly 0.9 is a wrong answer.
    /// </summary>
    [Theory]
    [InlineData(0.8999f, 1)]
    [InlineData(0.9f, 0)]
    public void A_player_leading_10_to_0_makes_the_bot_answer_in_1_5_s_with_accuracy_0_9(float draw, int answer)
    {
        var draws = new ScriptedDraws(0, NotLucky, 1.5f, draw);
        var brain = Brain(10, 0, 0, draws);

        Assert.Equal((1.5f, answer), Think(brain, 0, 10, 0));

        Assert.Equal("float [1.5, 1.5]", draws.Draws[2]);
    }

    /// <summary>
    /// Profile 2 at scale 2 starts from 4 to 10. At 45 s, 1.5 half minutes round to 2, taking off 3
    /// s: 1 to 7, with the lower bound raised to the 1.5 floor. At 75 s, 2.5 also rounds to 2,
    /// hence the same range; at 105 s, 3.5 rounds to 4.
    /// </summary>
    [Theory]
    [InlineData(15, "float [4, 10]")]
    [InlineData(44, "float [2.5, 8.5]")]
    [InlineData(45, "float [1.5, 7]")]
    [InlineData(75, "float [1.5, 7]")]
    [InlineData(105, "float [1.5, 4]")]
    [InlineData(600, "float [1.5, 1.5]")]
    public void Each_half_minute_takes_1_5_s_off_both_bounds_rounding_halves_to_even(int seconds, string delayDraw)
    {
        var brain = Brain(100, 0, 0, new ScriptedDraws(2));
        var draws = new ScriptedDraws(NotLucky, Limits(delayDraw).Lo, 0.99f);
        // Swapping the source after initialisation leaves the profile draw out of this log, so the
        // delay is entry 1 here.
        brain.Random = draws;

        Think(brain, seconds, 3, 3);

        Assert.Equal(delayDraw, draws.Draws[1]);
    }

    /// <summary>
    /// Recovers the bounds from a logged draw so a test can script a delay that lies inside the
    /// expected range. The invariant culture keeps the decimal point readable on any machine.
    /// </summary>
    private static (float Lo, float Hi) Limits(string draw)
    {
        var parts = draw["float [".Length..^1].Split(", ");
        return (float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// RawAccuracy is the value before the cap, so it may exceed 1. Two points behind gives 0.5 + 2
    /// * 0.6 = 1.7 in climbing and 0.5 + 2 * 0.4 = 1.3 in racing; a level or leading bot stays at
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Climbing, 3, 1, 1.7f)]
    [InlineData(GameModes.Racing, 3, 1, 1.3f)]
    [InlineData(GameModes.Zombie, 1, 0, 0.9f)]
    [InlineData(GameModes.Climbing, 1, 1, 0.5f)]
    [InlineData(GameModes.Climbing, 1, 4, 0.5f)]
    [InlineData(GameModes.Climbing, 0, 0, 0.5f)]
    public void A_lagging_bot_gains_0_6_a_step_in_climbing_and_0_4_in_the_other_modes(GameModes mode, int ps, int bs, float accuracy)
    {
        var brain = Brain(10, 0, 0, new ScriptedDraws(0));

        Assert.Equal(accuracy, brain.RawAccuracy(ps, bs, 0, 1.5f, mode), 5);
    }

    /// <summary>
    /// The profile draw is an object because its type depends on the record: an int when there is
    /// no win, a float against the weights otherwise. In the last two rows 0f picks profile 1, and
    /// the bonus of 0.12 gives an accuracy of 0.72.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, 2, 10f, 0.79f, 1)] // 0.6 + 0.1 * floor(10 / 5)
    [InlineData(100, 0, 0, 2, 10f, 0.81f, 0)]
    [InlineData(100, 0, 0, 2, 9.99f, 0.69f, 1)]
    [InlineData(100, 0, 0, 2, 9.99f, 0.71f, 0)]
    [InlineData(10, 9, 1, 0f, 1.5f, 0.71f, 1)] // 0.6 + (0.9 - 0.75) * 0.2 / 0.25
    [InlineData(10, 9, 1, 0f, 1.5f, 0.73f, 0)]
    public void A_long_think_and_a_strong_record_raise_the_accuracy(int range, int wins, int losses, object profileDraw, float delay, float draw, int answer)
    {
        var brain = Brain(range, wins, losses, new ScriptedDraws(profileDraw));
        brain.Random = new ScriptedDraws(NotLucky, delay, draw);

        Assert.Equal(answer, Think(brain, 0, 1, 1).Answer);
    }

    [Fact]
    public void A_lucky_roll_is_never_followed_by_another_and_the_roll_is_made_whatever_the_answer()
    {
        // lucky and right, cooldown (no roll) and right, lucky but wrong, cooldown, not lucky (5) and right
        var draws = new ScriptedDraws(0,
            0, 1f, 0f,
            1f, 0f,
            4, 1f, 0.95f,
            1f, 0f,
            5, 1f, 0f);
        var brain = Brain(10, 0, 0, draws);

        var answers = Enumerable.Range(0, 5).Select(_ => Think(brain, 0, 0, 0).Answer).ToList();

        Assert.Equal([2, 1, 0, 1, 1], answers);
        // Four int draws are the profile and three luck rolls; the two cooldown rounds make none.
        // The wrong third answer still used up its luck, so the fourth round is on cooldown too.
        Assert.Equal(4, draws.Draws.Count(d => d.StartsWith("int", StringComparison.Ordinal)));
        draws.AssertUsedUp();
    }

    [Fact]
    public void GetLucky_is_the_same_roll_and_shares_the_cooldown()
    {
        var draws = new ScriptedDraws(0, 3, 1f, 0f, 2, 1f, 0f, 1);
        var brain = Brain(10, 0, 0, draws);

        Assert.True(brain.GetLucky());
        Assert.Equal(1, Think(brain, 0, 0, 0).Answer);
        Assert.Equal(2, Think(brain, 0, 0, 0).Answer);
        Assert.False(brain.GetLucky());
        // The refused call above drew nothing but ended the cooldown, so this one rolls the
        // scripted 1 and wins.
        Assert.True(brain.GetLucky());
        draws.AssertUsedUp();
    }
}
