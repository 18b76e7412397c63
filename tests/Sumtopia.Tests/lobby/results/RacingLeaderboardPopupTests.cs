/*
 * Checks the leaderboard popup against a fake backend whose answers the test releases by hand.
 * Open starts the game with a nickname and a mode and opens the popup, which at once asks for a
 * daily and a weekly list. The test then answers or fails the requests in a chosen order and steps
 * the game before looking at the rows. The weekly outcome decides when both lists are revealed, so
 * the order of the answers matters.
 */
using Microsoft.Extensions.DependencyInjection;
using R3;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby.Results;
using Sumtopia.Online.Backend;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby.Results;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingLeaderboardPopupTests : IDisposable
{
    /// <summary>
    /// The test and the game share this one instance: the constructor registers it as the game's
    /// IBackendClient, and the tests read its requests and supply its answers.
    /// </summary>
    private readonly FakeBackendClient backend = new();
    private readonly BootGame game;

    public RacingLeaderboardPopupTests() =>
        game = new BootGame(services: s => s.AddSingleton<IBackendClient>(backend));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Name and mode are set before the popup opens, because the mode selects the statistics it
    /// asks for and the name marks the local row. The requests are still unanswered on return.
    /// </summary>
    private RacingLeaderboardPopup Open(GameModes mode, string me = "Mia")
    {
        game.Start();
        game.Get<IPlayerManager>().SaveNickName(me);
        game.GameService.GameMode = mode;
        var popup = game.Game.Run(game.Ui.Popup.Open<RacingLeaderboardPopup>())!;
        game.Game.Step();
        return popup;
    }

    private static string[] Names(LeaderboardController list) => [.. list.Rows.Select(r => r.nickNameText!.Text)];

    /// <summary>
    /// The statistic name is not always the mode's name: Zombie asks for ZombieWar and Tower for
    /// TowerAttack. Racing and Climbing get a time header, the other modes a score header.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Racing, "Racing", "time")]
    [InlineData(GameModes.Fishing, "Fishing", "score")]
    [InlineData(GameModes.Climbing, "Climbing", "time")]
    [InlineData(GameModes.BasketBall, "Basketball", "score")]
    [InlineData(GameModes.Zombie, "ZombieWar", "score")]
    [InlineData(GameModes.Tower, "TowerAttack", "score")]
    public void both_top_tens_of_the_mode_are_asked_for_at_once_under_the_right_header(GameModes mode, string statistic, string header)
    {
        var popup = Open(mode);

        // Both requests are recorded although neither has been answered, so the weekly one does
        // not wait for the daily one. Each asks for 10 entries from position 0.
        Assert.Equal([(statistic + "_Daily", 0, 10), (statistic + "_Weekly", 0, 10)], backend.LeaderboardRequests);
        var text = game.Get<ILocalizationService>().Translate(header);
        Assert.Equal(text, popup.scoreText_Daily!.Text);
        Assert.Equal(text, popup.scoreText_Weekly!.Text);
    }

    /// <summary>
    /// Times arrive as negative thousandths of a second and are rounded up: -61234 is 61.234 s and
    /// reads 61.24s, where rounding to the nearest would give 61.23s. Scores are printed unchanged.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Racing, -23456, "23.46s")]
    [InlineData(GameModes.Racing, -9000, "9.00s")]
    [InlineData(GameModes.Racing, -61234, "61.24s")]
    [InlineData(GameModes.Climbing, -120000, "120.00s")]
    [InlineData(GameModes.BasketBall, 37, "37")]
    [InlineData(GameModes.Tower, 0, "0")]
    public void scores_read_as_times_rounded_up_to_the_hundredth_or_as_whole_numbers(GameModes mode, int value, string text) =>
        Assert.Equal(text, RacingLeaderboardPopup.ScoreText(mode, value));

    [Fact]
    public void the_lists_stay_loading_until_the_weekly_answer_and_a_late_daily_answer_fills_the_revealed_list()
    {
        var popup = Open(GameModes.BasketBall);
        var daily = popup.dailyLeaderboardController!;
        var weekly = popup.weeklyLeaderboardController!;
        Assert.False(daily.IsRevealed);

        backend.AnswerLeaderboard("Basketball_Weekly", ("Leo", 40), ("Mia", 31), ("Noah", 12));
        game.Game.Step();
        // The weekly answer reveals both lists, even though the daily one has no rows yet.
        Assert.True(daily.IsRevealed);
        Assert.True(weekly.IsRevealed);
        Assert.False(daily.loadingObj!.ActiveSelf);
        Assert.Equal(["Leo", "Mia", "Noah"], Names(weekly));
        Assert.Equal(["40", "31", "12"], weekly.Rows.Select(r => r.scoreText!.Text));
        // Mia is the nickname Open saved, so her row gets the local player's colour.
        Assert.Equal([EndGameLayer.OtherColor, EndGameLayer.MineColor, EndGameLayer.OtherColor], weekly.Rows.Select(r => r.nickNameText!.Color));
        Assert.Empty(daily.Rows);

        backend.AnswerLeaderboard("Basketball_Daily", ("Mia", 31));
        game.Game.Step();
        Assert.Equal(["Mia"], Names(daily));
    }

    [Fact]
    public void a_daily_answer_first_waits_hidden_for_the_weekly_one_and_at_most_ten_rows_are_shown()
    {
        var popup = Open(GameModes.Racing);
        // Twelve entries are sent, two more than the popup asked for, to show that the list itself
        // stops at ten rows.
        backend.AnswerLeaderboard("Racing_Daily", [.. Enumerable.Range(0, 12).Select(i => ("P" + i, -10000 - i))]);
        game.Game.Step();
        Assert.Equal(10, popup.dailyLeaderboardController!.Rows.Count);
        Assert.False(popup.dailyLeaderboardController.IsRevealed);

        // An answer without entries still counts as the weekly answer: it reveals both lists and
        // leaves the weekly one empty.
        backend.AnswerLeaderboard("Racing_Weekly");
        game.Game.Step();
        Assert.True(popup.dailyLeaderboardController.IsRevealed);
        Assert.Empty(popup.weeklyLeaderboardController!.Rows);
    }

    /// <summary>
    /// A server error is logged with the statistic's name and the error kind but opens no popup,
    /// unlike a timeout. The daily rows must still become visible, so a failure has to end the
    /// loading state too.
    /// </summary>
    [Fact]
    public void a_failed_weekly_request_still_reveals_both_lists_and_logs_its_error_kind()
    {
        var popup = Open(GameModes.Fishing);
        backend.FailLeaderboard("Fishing_Weekly", BackendError.Server);
        backend.AnswerLeaderboard("Fishing_Daily", ("Leo", 5));
        game.Game.Step();

        Assert.True(popup.weeklyLeaderboardController!.IsRevealed);
        Assert.Equal(["Leo"], Names(popup.dailyLeaderboardController!));
        Assert.Single(game.Problems, p => p.Contains("Fishing_Weekly") && p.Contains(nameof(BackendError.Server)));
        Assert.Null(game.Ui.Popup.GetView<InfoPopup>());
    }

    [Fact]
    public void time_outs_of_both_requests_open_one_failure_popup()
    {
        Open(GameModes.Zombie);
        backend.FailLeaderboard("ZombieWar_Daily", BackendError.Timeout);
        backend.FailLeaderboard("ZombieWar_Weekly", BackendError.Timeout);
        // A full second leaves time for the popup to open and for both failures to be handled.
        game.Game.StepSeconds(1f);

        var info = game.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(RacingLeaderboardPopup.FailedTitle, info.InputData!.Title);
        Assert.Equal(InfoPopupTypes.Error, info.InputData.Type);
        Assert.Equal(game.Get<ILocalizationService>().Translate("check_internet"), info.InputData.Message);
        // Both failures are logged separately, although the player sees a single message.
        Assert.Equal(2, game.Problems.Count(p => p.Contains("ZombieWar_")));
    }

    [Fact]
    public void closing_emits_true_once_and_completes()
    {
        var popup = Open(GameModes.Tower);
        var results = new List<bool>();
        var completed = false;
        // Subscribed before the click so that the value and the completion are both caught. The
        // list would also show a second value, which a plain flag would hide.
        popup.ResultObservable.Subscribe(results.Add, _ => completed = true);

        game.Game.Click(popup._closeBt!);
        game.Game.StepSeconds(1f);

        Assert.Equal([true], results);
        Assert.True(completed);
        Assert.Null(game.Ui.Popup.GetView<RacingLeaderboardPopup>());
    }
}
