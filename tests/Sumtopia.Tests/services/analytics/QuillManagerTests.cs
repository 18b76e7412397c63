/*
 * Checks the exact event name that each QuillManager logging call produces. The constructor
 * releases readiness before a test body runs, so a logged event reaches the recorded list without
 * waiting in the queue. Most cases are rows of one table, each with a label, a call and the
 * expected name; the two remaining tests cover the longest operation name and the pair of events
 * sent for a screen.
 */
using Sumtopia.Core.Models;
using Sumtopia.Questions;
using Sumtopia.Services.Analytics;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.Analytics;

[Collection(HeadlessHostCollection.Name)]
public sealed class QuillManagerTests : IDisposable
{
    private readonly ServiceGame services = new ServiceGame().Start();

    public QuillManagerTests() => services.ReleaseReadiness();

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Out-of-range modes lose their part of the name instead of failing, ranks are sent one above
    /// the zero-based index, and repeated operations appear once, where first seen.
    /// FractionAddition counts as fra, not add. In the last row the joined name has 43 characters,
    /// 17 up to the second underscore and 26 after it, so it is cut to 39 and ends in OfNum.
    /// </summary>
    public static TheoryData<string, Action<QuillManager>, string> Calls => new()
    {
        { "plain", q => q.LogEvent("Open No Ads"), "OpenNoAds" },
        { "button", q => q.LogEvent("JoinRoom", "RoomListLayer 2.0"), "btn_RoomListLayer2.0_JoinRoom" },
        { "mode online", q => q.LogGameModeScene("Climbing", false), "Climbing_online" },
        { "mode offline", q => q.LogGameModeScene("Racing", true), "Racing_offline" },
        { "character", q => q.LogSelectedCharacter(GameModes.Zombie, "Big Troll"), "char_zombieWar_BigTroll_selected" },
        { "unlock", q => q.LogUnlockCharacter(GameModes.Tower), "char_towerAttack_unlocked" },
        { "unlock, mode out of range", q => q.LogUnlockCharacter((GameModes)9), "char_unlocked" },
        { "range", q => q.LogRange(100), "range_0_100" },
        { "operations in first order", q => q.LogOperation([QuestionTypes.IntegerAddition, QuestionTypes.FractionAddition, QuestionTypes.IntegerSubtraction, QuestionTypes.IntegerAddition]), "operation_add_fra_sub" },
        { "no operations", q => q.LogOperation([]), "operation" },
        { "social send", q => q.LogSocial(true), "social_send_add_friend" },
        { "social accepted", q => q.LogSocial(false), "social_accepted_friend" },
        { "invite", q => q.LogInviteToGame(GameModes.Fishing, "start"), "fishing_online_invite_start" },
        { "answer right", q => q.LogAnswer(true), "user_answer_true" },
        { "answer wrong", q => q.LogAnswer(false), "user_answer_wrong" },
        { "step", q => q.LogInGameStep(GameModes.BasketBall, 3, "ingame"), "game_basketball_step_3_ingame" },
        { "step, mode out of range", q => q.LogInGameStep((GameModes)(-1), 1, "lobby"), "game_step_1_lobby" },
        { "first place", q => q.LogEndGameRank(GameModes.Racing, 0), "game_racing_rank_1" },
        { "rank, mode out of range", q => q.LogEndGameRank((GameModes)6, 3), "game_rank_4" },
        { "long name is cut", q => q.LogSelectedCharacter(GameModes.Tower, "The Very Long Wizard Of Numbers"), "char_towerAttack_TheVeryLongWizardOfNum" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void each_call_logs_its_exact_event_name(string call, Action<QuillManager> log, string name)
    {
        log(QuillManager.instance!);
        // Compares inside Assert.True so that a failure prints the row's label; Assert.Single also
        // requires that the call logged exactly one event.
        Assert.True(name == Assert.Single(services.EventNames), call);
    }

    [Fact]
    public void the_longest_operation_name_is_never_cut()
    {
        // Passing all question types gives all seven short forms: 9 characters for operation plus
        // 7 times 4 is 37, below the 40 at which names start to be cut.
        QuillManager.instance!.LogOperation(Enum.GetValues<QuestionTypes>());
        Assert.Equal("operation_add_sub_mul_div_fra_cou_com", Assert.Single(services.EventNames));
    }

    [Fact]
    public void screen_logs_send_the_named_event_and_the_screen_view()
    {
        QuillManager.instance!.LogCurrentLayer("HomeLayer");
        // One frame runs before the check; the named event must come first and the screen view
        // second.
        services.Game.Step();
        Assert.Equal(["HomeLayer", "screen_view"], services.EventNames);
    }
}
