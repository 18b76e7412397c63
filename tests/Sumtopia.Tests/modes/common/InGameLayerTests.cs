/*
 * Drives the in-game layers of five modes through a rig that builds a layer from its template and
 * feeds it question strings. The tests show questions, tap options and step the game clock, then
 * compare the button states, the logged events and the answer codes the layer sends. Code 0 is a
 * wrong answer, 1 a right one and 2 a right answer to a lucky question, each paired with the
 * question index. Tests that depend on the lucky roll either set its percentage or script the
 * random draws.
 */
using Sumtopia.Engine;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Rendering;
using Sumtopia.Modes.Common;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Common;

[Collection(HeadlessHostCollection.Name)]
public sealed class InGameLayerTests : IDisposable
{
    // 7 + 5 = 12, options 12, 9, 15: option 0 is right
    private const string Addition = "0:7,5:12:12,9,15:";
    // 12 ? 7 with the signs "=", ">", "<": option 1 is right
    private const string Comparison = "9:12,7:9:1,0,2:";

    /// <summary>
    /// Set by Open and disposed after the test. A test calls Open once, because a second call would
    /// overwrite the first rig without disposing it.
    /// </summary>
    private InGameLayerRig? rig;

    public void Dispose() => rig?.Dispose();

    private InGameLayerRig Open(Func<Node> build, params string[] questions) => rig = new InGameLayerRig(build, questions);

    /// <summary>
    /// What differs from mode to mode: the screen and button names used in the logged events, the
    /// wait before the next question (null when the layer does not move on by itself) and whether
    /// there is a clock text.
    /// </summary>
    public sealed record Member(string Name, Func<Node> Build, string Screen, string[] TapNames, float? Wait, bool Clock)
    {
        /// <summary>
        /// The test runner shows this text for a theory row, so a failure names the mode instead of
        /// printing the whole record.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Member> Members => new()
    {
        new Member("racing", RacingInGameLayer.BuildTemplate, "Racing", ["TouchAnswer", "TouchAnswer", "TouchAnswer"], 1f, false),
        new Member("basketball", BasketBallInGameLayer.BuildTemplate, "BasketBall", ["TouchAnswer", "TouchAnswer", "TouchAnswer"], null, true),
        new Member("climbing", ClimbingInGameLayer.BuildTemplate, "Climbing", ["TouchAnswer", "TouchAnswer", "TouchAnswer"], 0.75f, true),
        new Member("tower", TowerInGameLayer.BuildTemplate, "Tower", ["TouchAnswer", "TouchAnswer", "TouchAnswer"], 1.5f, false),
        new Member("zombie", ZombieInGameLayer.BuildTemplate, "Zombie", ["TouchAnswer1", "TouchAnswer2", "TouchAnswer3"], 2f, true),
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void each_member_logs_its_taps_judges_them_and_waits_its_own_time_before_the_next_question(Member member)
    {
        using var random = RandomScope.Seeded(1);
        var r = Open(member.Build, Addition, Addition, Addition, Addition);
        // At 0 percent no question is lucky, so a right answer sends 1 and not 2.
        r.Layer.SetPercent(0);
        r.Layer.ShowNextQuestion();
        for (var option = 0; option < 3; option++)
        {
            r.Tap(option);
            Assert.False(r.Layer._answerBts[option].Interactable);
            r.Tap(option); // one question takes one answer: the second tap finds the button dimmed and not interactable
            // Round n answers question n by tapping option n, so the option doubles as the
            // expected question index. Only option 0 is right, which gives (1, 0), (0, 1) and (0,
            // 2).
            Assert.Equal((option == 0 ? 1 : 0, option), r.Codes[^1]);
            if (member.Wait is { } wait)
            {
                // The wait is bracketed by a tenth of a second on each side. For climbing, 0.75
                // means question n still stands at 0.65 seconds and the next one is there at 0.85.
                r.Game.StepSeconds(wait - 0.1f);
                Assert.Equal(option, r.Layer.CurrentQuestionIndex);
                r.Game.StepSeconds(0.2f);
                Assert.Equal(option + 1, r.Layer.CurrentQuestionIndex);
            }
            else
            {
                // Five seconds is longer than the wait of any other mode, so a layer still on the
                // same question does not advance by itself and the test has to do it.
                r.Game.StepSeconds(5f);
                Assert.Equal(option, r.Layer.CurrentQuestionIndex);
                r.Layer.ShowNextQuestion();
            }
        }
        string Tap(int k) => $"btn_{member.Screen}_{member.TapNames[k]}";
        Assert.Equal([Tap(0), "user_answer_true", Tap(1), "user_answer_wrong", Tap(2), "user_answer_wrong"], r.Events);
        Assert.Equal([(1, 0), (0, 1), (0, 2)], r.Codes);
        Assert.Equal(member.Clock, r.Layer.timeText is not null);
        Assert.Equal(3, r.Questions.TotalAnswerCount);
        Assert.Equal(1, r.Questions.AnswerCorrectCount);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void end_match_during_the_wait_leaves_the_answered_question_dimmed_for_good(Member member)
    {
        using var random = RandomScope.Seeded(1);
        // The second question matters: without it the layer would have nothing to move on to, and
        // staying dimmed would prove less.
        var r = Open(member.Build, Addition, Addition);
        r.Layer.ShowNextQuestion();
        r.Tap(1);
        r.Layer.EndMatch();
        // Three seconds outlast the longest wait, zombie's 2, so only EndMatch can have kept the
        // index at 0.
        r.Game.StepSeconds(3f);
        Assert.Equal(0, r.Layer.CurrentQuestionIndex);
        Assert.All(r.Layer._answerBts, b => Assert.False(b.Interactable));
        Assert.All(r.Layer._answerBts, b => Assert.Equal(InGameLayer.Dimmed, ((Sumtopia.Engine.UI.Image)b.TargetGraphic!).Color));
        // Climbing is the one mode that hides its question holder when the match ends.
        Assert.Equal(member.Name != "climbing", r.Layer.questionHolder!.ActiveSelf);
    }

    /// <summary>
    /// In the first row question 1 draws 4 and is lucky, question 2 is skipped, 3 and 4 draw 5 and
    /// 99 and are not, 5 draws 0 and is lucky, and 6 is skipped. Six questions therefore use four
    /// draws. At 100 percent only questions 1, 3 and 5 draw, so three are enough.
    /// </summary>
    public static TheoryData<string, int?, int[], bool[]> LuckyRolls => new()
    {
        // percent (null: never set), the scripted draws, which of six questions are lucky
        { "never set: below 5 is lucky", null, [4, 5, 99, 0], [true, false, false, false, true, false] },
        { "0 is never lucky", 0, [0, 0, 0, 0, 0, 0], [false, false, false, false, false, false] },
        { "100 makes every other question lucky", 100, [99, 99, 99], [true, false, true, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(LuckyRolls))]
    public void the_lucky_roll_draws_below_the_percentage_and_skips_the_draw_after_a_lucky_question(string name, int? percent, int[] draws, bool[] lucky)
    {
        using var random = ScriptedRandom.Install(draws);
        var r = Open(RacingInGameLayer.BuildTemplate, [.. Enumerable.Repeat(Addition, 6)]);
        if (percent is { } p) r.Layer.SetPercent(p);
        var seen = new List<bool>();
        for (var i = 0; i < lucky.Length; i++)
        {
            r.Layer.ShowNextQuestion();
            seen.Add(r.Layer.powerUpIcon.ActiveSelf);
        }
        Assert.True(lucky.SequenceEqual(seen), name);
        // No draw may be left over; a leftover would mean that a question skipped its roll when it
        // should have drawn.
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void a_lucky_question_answered_right_sends_2_and_wrongly_0_and_its_icon_stays_through_the_wait()
    {
        // Three questions need two draws, because the one after a lucky question does not roll. At
        // 100 percent a draw of 0 makes questions 1 and 3 lucky.
        using var random = ScriptedRandom.Install(0, 0);
        var r = Open(RacingInGameLayer.BuildTemplate, Addition, Addition, Addition);
        r.Layer.SetPercent(100);
        r.Layer.ShowNextQuestion();
        r.Tap(0);
        Assert.Equal((2, 0), r.Codes[^1]);
        // Racing waits 1 second, so at 0.9 the answered question and its icon are still up, and at
        // 1.1 the next question has replaced them.
        r.Game.StepSeconds(0.9f);
        Assert.True(r.Layer.powerUpIcon.ActiveSelf);
        r.Game.StepSeconds(0.2f);
        Assert.False(r.Layer.powerUpIcon.ActiveSelf); // the skipped roll
        r.Tap(0);
        Assert.Equal((1, 1), r.Codes[^1]);
        r.Game.StepSeconds(1.1f);
        Assert.True(r.Layer.powerUpIcon.ActiveSelf);
        r.Tap(2);
        Assert.Equal((0, 2), r.Codes[^1]);
    }

    [Fact]
    public void after_a_wrong_tap_only_the_right_answer_stands_in_full_colour_and_the_tapped_button_keeps_its_mark()
    {
        using var random = RandomScope.Seeded(3);
        var r = Open(RacingInGameLayer.BuildTemplate, Addition, Addition);
        r.Layer.SetPercent(0);
        r.Layer.ShowNextQuestion();
        // Option 2 is wrong and option 0 is right, so three roles are told apart: the right
        // answer, the untouched wrong one and the tapped wrong one.
        r.Tap(2);
        Color Button(int k) => ((Sumtopia.Engine.UI.Image)r.Layer._answerBts[k].TargetGraphic!).Color;
        Assert.Equal([Color.White, InGameLayer.Dimmed, InGameLayer.Dimmed], [Button(0), Button(1), Button(2)]);
        Assert.Equal([false, false, true], r.Layer._answerBtSelects.Select(m => m.Node.ActiveSelf));
        Assert.Equal([Palette.Ink, Palette.Ink * InGameLayer.Dimmed, Palette.Ink * InGameLayer.Dimmed], r.Layer.answerTexts.Select(t => t.Color));
        r.Game.StepSeconds(1.1f);
        // The next question must undo all the feedback: button colours, selection marks and text
        // colours.
        Assert.All([Button(0), Button(1), Button(2)], c => Assert.Equal(Color.White, c));
        Assert.All(r.Layer._answerBtSelects, m => Assert.False(m.Node.ActiveSelf));
        Assert.All(r.Layer.answerTexts, t => Assert.Equal(Palette.Ink, t.Color));
    }

    [Theory]
    [InlineData(Addition, false, new[] { "12", "9", "15" })]
    [InlineData(Comparison, true, new[] { "=", ">", "<" })]
    [InlineData("12:3/4,1/2:0:2,0,1:", true, new[] { "<", ">", "=" })]
    [InlineData("4:1/2,1/3:5/6:5/6,1/2,7/9:", false, new[] { "5/6", "1/2", "7/9" })]
    [InlineData("8:14:14:12,14,17:0", false, new[] { "12", "14", "17" })]
    public void comparisons_show_the_signs_in_the_receipts_order_and_the_other_groups_their_options_as_written(string question, bool signs, string[] texts)
    {
        using var random = RandomScope.Seeded(1);
        var r = Open(TowerInGameLayer.BuildTemplate, question);
        r.Layer.ShowNextQuestion();
        Assert.Equal(signs, r.Layer.answerComparisonGroupObject.ActiveSelf);
        Assert.Equal(!signs, r.Layer.answerGroupObject.ActiveSelf);
        // A comparison receipt stores its options as numbers, shown here as 0 for >, 1 for = and 2
        // for <. The options 2,0,1 of the third row therefore read <, > and =.
        Assert.Equal(texts, (signs ? r.Layer.answerComparisonTexts : r.Layer.answerTexts).Select(t => t.Text));
        Assert.Single(r.Layer.questionObjects, o => o.ActiveSelf);
    }

    [Fact]
    public void a_tap_before_the_first_question_is_logged_and_marked_but_answers_nothing()
    {
        var r = Open(BasketBallInGameLayer.BuildTemplate, Addition);
        // The index starts at -1 and becomes 0 with the first ShowNextQuestion.
        Assert.Equal(-1, r.Layer.CurrentQuestionIndex);
        Assert.False(r.Layer.answerGroupObject.ActiveSelf || r.Layer.answerComparisonGroupObject.ActiveSelf);
        Assert.DoesNotContain(r.Layer.questionObjects, o => o.ActiveSelf);
        r.Tap(1);
        Assert.Equal(["btn_BasketBall_TouchAnswer"], r.Events);
        Assert.True(r.Layer._answerBtSelects[1].Node.ActiveSelf);
        Assert.Empty(r.Codes);
        Assert.Equal(0, r.Questions.TotalAnswerCount);
    }

    [Fact]
    public void a_layer_that_ran_out_of_questions_shows_the_late_top_up_and_takes_its_answer()
    {
        using var random = RandomScope.Seeded(1);
        var r = Open(ZombieInGameLayer.BuildTemplate, Addition);
        r.Layer.SetPercent(0);
        r.Layer.ShowNextQuestion();
        r.Tap(0);
        r.Game.StepSeconds(2.1f);
        // The layer moves on to index 1 although the list holds one question, and hides the
        // answers because there is nothing to show.
        Assert.Equal(1, r.Layer.CurrentQuestionIndex);
        Assert.False(r.Layer.answerGroupObject.ActiveSelf);
        r.Tap(0); // nothing to answer
        Assert.Single(r.Codes);

        r.Questions.AddQuestions([new Sumtopia.Questions.QuestionReceipt(Comparison)]);
        // The added question lands at index 1, where the layer is already waiting, so Redisplay
        // shows it without advancing. Its answer is then sent with index 1.
        r.Layer.Redisplay();
        Assert.True(r.Layer.answerComparisonGroupObject.ActiveSelf);
        r.Tap(1);
        Assert.Equal([(1, 0), (1, 1)], r.Codes);
    }

    [Fact]
    public void redisplay_leaves_a_question_on_screen_and_an_ended_layer_alone()
    {
        using var random = RandomScope.Seeded(1);
        var r = Open(RacingInGameLayer.BuildTemplate, Addition);
        r.Layer.SetPercent(0);
        r.Layer.ShowNextQuestion();
        r.Tap(1);
        r.Layer.Redisplay(); // the answered question keeps its feedback
        Assert.False(r.Layer._answerBts[0].Interactable);
        r.Layer.EndMatch();
        // A new question is now available, yet the ended layer must not light its buttons again.
        r.Questions.AddQuestions([new Sumtopia.Questions.QuestionReceipt(Addition)]);
        r.Layer.Redisplay();
        Assert.All(r.Layer._answerBts, b => Assert.False(b.Interactable));
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(120, "02:00")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    public void the_clock_shows_minutes_and_seconds(long seconds, string text)
    {
        var r = Open(ClimbingInGameLayer.BuildTemplate);
        // Minutes do not roll over into hours, so 3600 seconds read 60:00.
        r.Layer.ShowTimer(seconds);
        Assert.Equal(text, r.Layer.timeText!.Text);
    }
}
