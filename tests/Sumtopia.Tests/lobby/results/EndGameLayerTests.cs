/*
 * Drives the results screen shown after a match in a headless game and checks what it displays,
 * what it pays and where its buttons lead. Input builds a match outcome; Results boots the game,
 * sets up mode, room and scene, ends the match and returns the open layer. Tests then click
 * buttons, mostly through Press, and step the game until the expected screen or popup appears.
 * Gold sits in the static Config, so payments are compared with the balance read just before the
 * click.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.RoomList;
using Sumtopia.Questions;
using Sumtopia.Services;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby.Results;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// Config and ServiceState.Current are static state that these tests read and change.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class EndGameLayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so even two rows of one theory
    /// start with separate games.
    /// </summary>
    private readonly BootGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds rows P0 to P3 with the local player at index mine. The defaults give the scores
    /// 45678, 45678, 47678 and 48678. While win is null, the position of the local row decides
    /// between win and loss, so mine also chooses the outcome. The accuracy follows from the fixed
    /// ten answers: 7 correct gives 70.
    /// </summary>
    private static EndGameLayerInput Input(int mine = 1, int correct = 7, int range = 10, bool? win = null, int score = 45678, int characterOfMine = 1) => new()
    {
        PlayerResults =
        [
            .. Enumerable.Range(0, 4).Select(k => new PlayerResult
            {
                PlayerName = "P" + k,
                CharacterId = k == mine ? characterOfMine : k,
                Score = k == mine ? score : score + 1000 * k,
                ScoreDisplayText = "row" + k,
                IsMine = k == mine,
                CountAnswerTrue = k == mine ? correct : 3,
            }),
        ],
        CountAnswerTrue = correct,
        CountAnswer = 10,
        Accuracy = correct * 10,
        AnswerRate = 12.4f,
        Range = range,
        IsOfflineGame = true,
        IsWin = win,
        MissedQuestionList = [QuestionViewsSample("2:7,8:56:54,56,63:", "54"), QuestionViewsSample("1:15,8:7:7,9,4:", "9")],
    };

    private static QuestionPlayerReceipt QuestionViewsSample(string receipt, string answer) => Sumtopia.Dev.QuestionViewsScene.Answered(receipt, answer);

    /// <summary>Starts the game offline in an offline room with the mode's match scene loaded, then ends the match with <paramref name="input"/>.</summary>
    private EndGameLayer Results(EndGameLayerInput input, GameModes mode = GameModes.Racing, bool inRoom = true)
    {
        game.Start();
        // SceneLoaded uses the same lookup, so the scene loaded here is the one the tests later
        // expect to be gone.
        var scene = EndGameLayer.SceneNameOf(mode);
        TestModes.Register(game, mode, scene);
        game.GameService.GameMode = mode;
        game.Get<IPlayerManager>().SaveGameMode(mode);
        // The range is taken from the input so that the room and the results agree. The question
        // type is needed too: with a config that has none, Continue can end in a warning instead
        // of a room.
        game.GameService.RoomConfig = new RoomConfigInfo { Range = input.Range, QuestionTypeList = [QuestionTypes.IntegerAddition] };
        // Passing inRoom as false leaves the client without a room, which sends Continue down a
        // different path.
        if (inRoom) Assert.True(game.Game.Run(game.Get<IRoomService>().CreateRoom()));
        // Additive loading puts the match scene beside what is already loaded, so the results
        // screen can unload it on its own.
        game.Game.Run(game.Game.Scenes.LoadAsync(scene, LoadSceneMode.Additive));
        return TestMatchEntries.EndMatch(game, input);
    }

    /// <summary>
    /// False both when no scene of that name is found and when one is found but not loaded, because
    /// the pattern does not match null.
    /// </summary>
    private bool SceneLoaded(GameModes mode = GameModes.Racing) => game.Game.Scenes.GetSceneByName(EndGameLayer.SceneNameOf(mode)) is { IsLoaded: true };

    /// <summary>
    /// Clicks, then steps for up to five seconds until the condition holds, failing with the given
    /// text if it does not. One more step follows, so the caller reads the screen a frame after the
    /// change.
    /// </summary>
    private void Press(Button button, Func<bool> until, string what)
    {
        game.Game.Click(button);
        Assert.True(game.Game.StepUntil(until, 5f), what);
        game.Game.Step();
    }

    /// <summary>
    /// The rows fix the amount after rounding up: 7 correct at range 10 gives 4 coins, 3 at range
    /// 15 gives 2, and 9 at range 100 gives 9. Range 0 still pays 1 coin for one correct answer,
    /// while no correct answers pay nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 7, 4)]
    [InlineData(20, 5, 4)]
    [InlineData(50, 3, 3)]
    [InlineData(100, 9, 9)]
    [InlineData(15, 3, 2)]
    [InlineData(0, 1, 1)]
    [InlineData(10, 0, 0)]
    public void the_reward_is_the_range_rate_of_the_correct_answers_rounded_up_and_home_pays_it_once(int range, int correct, int coins)
    {
        var layer = Results(Input(correct: correct, range: range));
        var before = Config.currGold;

        Assert.Equal(coins, layer.valueReward);
        Assert.Equal(coins.ToString(), layer._rewardValueTxt!.Text);
        // With a reward of zero there is nothing to multiply, so the button must be disabled.
        Assert.Equal(coins > 0, layer._x2RewardBtn!.Interactable);
        // Opening the results only shows the reward; the balance changes when the player leaves.
        Assert.Equal(before, Config.currGold);

        Press(layer._homeBt!, () => game.IsOpened<NewHomeLayer>(), "home opens");
        Assert.Equal(before + coins, Config.currGold);
        // The new balance must be written to the store as well as held in memory. The default of
        // -1 makes a missing key stand out even in the row that pays 0 coins.
        Assert.Equal(before + coins, game.Store.GetInt(Config.GOLD, -1));
    }

    [Fact]
    public void a_second_tap_on_home_or_continue_runs_nothing_and_the_scene_is_unloaded_once_before_home_opens()
    {
        var layer = Results(Input(correct: 7));
        var before = Config.currGold;
        var unloaded = new List<string>();
        using var watch = game.Game.Scenes.SceneUnloaded.Subscribe(s =>
        {
            unloaded.Add(s.Name);
            // Checked at the moment of unloading, because once both steps are done their order can
            // no longer be seen.
            Assert.False(game.IsOpened<NewHomeLayer>(), "the scene goes before the next layer opens");
        });

        // Three clicks and the ad callback arrive without a step between them, so the later ones
        // hit a screen that is already leaving.
        game.Game.Click(layer._homeBt!);
        game.Game.Click(layer._homeBt!);
        game.Game.Click(layer._continueBt!);
        layer.InterstitialAdCompleted();
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 5f));
        // The extra second gives a second payment, unload or screen time to show up before the
        // counts are checked.
        game.Game.StepSeconds(1f);

        Assert.Equal([Settings.RacingInGameSceneName], unloaded);
        Assert.Equal(before + 4, Config.currGold);
        Assert.False(game.Network.InRoom, "home leaves the offline room");
        Assert.False(game.IsOpened<NewRoomLayer>());
    }

    /// <summary>
    /// The match was offline and the game still is, so Continue keeps the current room. The waiting
    /// room then opens with IsContinued set and a countdown of 10, and 5 correct answers at range
    /// 20 pay 4 coins on the way.
    /// </summary>
    [Fact]
    public void continue_offline_with_the_offline_state_unchanged_reopens_the_same_room_as_a_rematch()
    {
        var layer = Results(Input(correct: 5, range: 20));
        var before = Config.currGold;
        var room = game.Network.CurrentRoom!.Name;

        Press(layer._continueBt!, () => game.IsOpened<NewRoomLayer>(), "the waiting room opens");

        var waiting = game.Game.Get<NewRoomLayer>();
        Assert.True(waiting.InputData!.IsContinued);
        Assert.False(waiting.InputData.IsRandom);
        Assert.Equal(10f, waiting.InputData.countdown);
        Assert.Equal(room, game.Network.CurrentRoom!.Name);
        Assert.False(SceneLoaded());
        Assert.Equal(before + 4, Config.currGold);
    }

    [Fact]
    public void continue_after_the_offline_state_changed_creates_a_room_and_a_failed_create_leaves_home_usable_without_paying_twice()
    {
        // The input says the match was offline, so switching IsOfflineMode off below makes the two
        // disagree, and Continue has to create a room instead of reusing the old one.
        var layer = Results(Input(correct: 7));
        var before = Config.currGold;
        // the game went online meanwhile, but no server answers
        game.GameService.IsOfflineMode = false;

        Press(layer._continueBt!, () => game.Ui.Popup.GetView<InfoPopup>() != null, "the create failure is reported");

        var popup = game.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(EndGameLayer.CreateRoomTitle, popup.InputData!.Title);
        Assert.Equal(InfoPopupTypes.Error, popup.InputData.Type);
        Assert.True(game.IsOpened<EndGameLayer>());
        Assert.True(layer._homeBt!.Interactable);
        // The failed attempt leaves Continue disabled, so Home is the way out.
        Assert.False(layer._continueBt!.Interactable);
        // The 4 coins are already paid although no room was created. Home must therefore add
        // nothing, which the last assertion checks against the same starting balance.
        Assert.Equal(before + 4, Config.currGold);

        game.Run(game.Ui.Popup.Close());
        // Offline mode is restored so that going home does not depend on a server.
        game.GameService.IsOfflineMode = true;
        game.Game.StepSeconds(1f);
        // The result of Click is checked for null so that a press that reached no button fails
        // here and not later as a timeout.
        Assert.NotNull(game.Game.Click(layer._homeBt));
        Assert.True(layer.IsLeaving, "home took the press");
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 5f), "home opens after the failure");
        Assert.Equal(before + 4, Config.currGold);
    }

    [Fact]
    public void continue_out_of_the_room_makes_a_new_one_instead_of_reusing_it()
    {
        var layer = Results(Input(), inRoom: false);

        Press(layer._continueBt!, () => game.IsOpened<NewRoomLayer>(), "a new waiting room opens");

        var waiting = game.Game.Get<NewRoomLayer>();
        Assert.False(waiting.InputData!.IsContinued);
        // A new room has no rematch countdown, unlike the 10 seconds of a reused one.
        Assert.Equal(0f, waiting.InputData.countdown);
        Assert.True(game.Network.InRoom);
    }

    [Fact]
    public void continue_without_question_families_warns_and_keeps_the_results()
    {
        var layer = Results(Input());
        // This config replaces the one Results set and names no question types. With offline mode
        // switched off as well, Continue has to create a room, and the missing types stop it with
        // a warning while the results stay open.
        game.GameService.RoomConfig = new RoomConfigInfo { Range = 10 };
        game.GameService.IsOfflineMode = false;

        Press(layer._continueBt!, () => game.Ui.Popup.GetView<InfoPopup>() != null, "the warning opens");

        Assert.Equal(InfoPopupTypes.Warning, game.Ui.Popup.GetView<InfoPopup>()!.InputData!.Type);
        Assert.True(game.IsOpened<EndGameLayer>());
        Assert.True(layer._homeBt!.Interactable);
    }

    [Fact]
    public void a_non_master_who_was_out_of_the_room_continues_to_the_room_list()
    {
        var layer = Results(Input(), inRoom: false);
        // The match and the game now both count as online, so the offline state is unchanged. With
        // no room to return to, Continue leads to the room list, where the offline case creates a
        // new room.
        layer.InputData!.IsOfflineGame = false;
        game.GameService.IsOfflineMode = false;

        Press(layer._continueBt!, () => game.IsOpened<NewRoomListLayer>(), "the room list opens");
        Assert.False(SceneLoaded());
    }

    /// <summary>
    /// Without a flag, row 0 is a win and rows 1 and 3 are losses. A flag overrides the row: row 2
    /// with true counts as a win, row 0 with false as a loss.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1, 0)]
    [InlineData(1, null, 0, 1)]
    [InlineData(3, null, 0, 1)]
    [InlineData(2, true, 1, 0)]
    [InlineData(0, false, 0, 1)]
    public void the_range_counts_a_win_or_a_loss_once_by_row_or_by_the_win_flag(int mine, bool? win, int wins, int losses)
    {
        var layer = Results(Input(mine: mine, win: win, range: 20));
        // The match end has already shown the rows once; showing them again must not count the
        // result a second time.
        layer.ShowPlayerResults();

        Assert.Equal(wins, Config.Get_WinCount_Range(20));
        Assert.Equal(losses, Config.Get_LoseCount_Range(20));
        // The counters are kept per range, so a match at range 20 must leave those of range 10 at
        // zero.
        Assert.Equal(0, Config.Get_WinCount_Range(10) + Config.Get_LoseCount_Range(10));
    }

    /// <summary>
    /// Racing keeps the lower time: 45678 beats a stored 50000 and reads 45.68s, while a stored
    /// 40000 stays. Basketball keeps the higher score, so 20 beats 12 but not 30.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Racing, 50000, 45678, "45.68s")]
    [InlineData(GameModes.Racing, 40000, 45678, "40.00s")]
    [InlineData(GameModes.BasketBall, 12, 20, "20")]
    [InlineData(GameModes.BasketBall, 30, 20, "30")]
    public void the_best_score_text_keeps_the_better_of_the_stored_best_and_this_score(GameModes mode, int stored, int score, string text)
    {
        game.Start();
        var players = game.Get<IPlayerManager>();
        players.SaveGameMode(mode);
        // Called for its effect, with the return value dropped: it puts the stored score in place
        // before the results screen compares against it.
        players.GetBestScore(stored);

        var layer = Results(Input(score: score), mode);

        Assert.Equal(text, layer._bestScoreTxt!.Text);
        // The player's own score is the ready-made text of the local row, not a number formatted
        // again.
        Assert.Equal("row1", layer._scoreTxt!.Text);
    }

    /// <summary>
    /// Both figures are rounded to the nearest whole number: 66.6667 reads 67%, 12.4 reads 12 and
    /// 13.6 reads 14. A match without answers shows zeros.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 70f, 12.4f, "7/10(70%)", "12/min")]
    [InlineData(2, 3, 66.6667f, 13.6f, "2/3(67%)", "14/min")]
    [InlineData(0, 0, 0f, 0f, "0/0(0%)", "0/min")]
    public void accuracy_and_answer_rate_are_whole_numbers(int correct, int answers, float accuracy, float rate, string accuracyText, string rateText)
    {
        var input = Input(correct: correct);
        (input.CountAnswer, input.Accuracy, input.AnswerRate) = (answers, accuracy, rate);

        var layer = Results(input);

        Assert.Equal(accuracyText, layer._playerAccuracyTxt!.Text);
        Assert.Equal(rateText, layer._playerRateTxt!.Text);
    }

    [Fact]
    public void rows_follow_the_input_order_with_only_the_local_name_coloured()
    {
        // Character 999 has no record, so the local row, here at index 2, also tests the missing
        // picture.
        var layer = Results(Input(mine: 2, characterOfMine: 999));

        Assert.Equal(["P0", "P1", "P2", "P3"], layer._playerNameTxts.Select(t => t.Text));
        Assert.Equal(["row0", "row1", "row2", "row3"], layer._playerTimeTxts.Select(t => t.Text));
        Assert.Equal([EndGameLayer.OtherColor, EndGameLayer.OtherColor, EndGameLayer.MineColor, EndGameLayer.OtherColor], layer._playerNameTxts.Select(t => t.Color));
        var racers = game.GameService;
        Assert.Equal(CoreAssets.Sprite(racers.GetCharacter(1)!.AssetPath), layer._playerCarImgs[1].Sprite);
        // a character without a record keeps the slot's placeholder
        Assert.NotNull(layer._playerCarImgs[2].Sprite);
        Assert.Null(racers.GetCharacter(999));
    }

    [Fact]
    public void each_press_of_show_missed_swaps_the_ranks_and_the_missed_questions()
    {
        var layer = Results(Input());
        Assert.Equal(2, layer.missedQuestionList!.container.Children.Count);

        // The ranks are showing at first, so the first press reveals the missed questions and the
        // second brings the ranks back.
        foreach (var missedShown in new[] { true, false, true })
        {
            game.Game.Click(layer._showMissedQuizBtn!);
            game.Game.Step();
            Assert.Equal(missedShown, layer._infoGroup!.ActiveSelf);
            Assert.Equal(!missedShown, layer._rankGroup!.ActiveSelf);
        }
    }

    [Fact]
    public void the_leaderboard_button_is_hidden_after_an_offline_match()
    {
        var layer = Results(Input());
        Assert.False(layer._leaderboardBt!.Node.ActiveSelf);
    }

    [Fact]
    public void after_an_online_match_the_leaderboard_button_opens_the_popup_and_the_screen_stays()
    {
        var input = Input();
        input.IsOfflineGame = false;
        var layer = Results(input);
        Assert.True(layer._leaderboardBt!.Node.ActiveSelf);

        Press(layer._leaderboardBt, () => game.Ui.Popup.GetView<RacingLeaderboardPopup>() != null, "the leaderboard opens");
        // the button's value is held until the popup has opened
        Assert.True(game.Game.StepUntil(() => layer.interstitial_Type == Config.Interstitial_Type.EndGameLayer_None, 2f));
        Assert.True(game.IsOpened<EndGameLayer>());
        Assert.True(SceneLoaded());
        Assert.True(layer._homeBt!.Interactable);
    }

    [Fact]
    public void a_watched_triple_reward_pays_three_times_through_the_panel_and_home_waits_for_it_and_pays_nothing_more()
    {
        var layer = Results(Input(correct: 7));
        var before = Config.currGold;

        // the outcome arrives before the routine's request: with no ad engine here the request itself reports a skip
        layer.StartRoutine(layer.TouchWatchVideo());
        // One step lets the routine attach its handlers; an outcome raised before that would find
        // no listener.
        game.Game.Step();
        ServiceState.Current.RewardedAdCompleted?.Invoke();
        // A skip that follows a completed ad must not take the triple reward back.
        ServiceState.Current.RewardedAdSkipped?.Invoke();
        game.Game.StepSeconds(0.2f);

        Assert.True(layer.isX3Reward);
        Assert.True(layer.rewardPopup!.IsShown);
        // 7 correct answers at range 10 are worth 4 coins, and three times that is 12.
        Assert.Equal(12, layer.rewardPopup.Value);
        Assert.False(layer._x2RewardBtn!.Interactable);

        // Home pressed while the panel is up waits until the panel has paid
        layer._homeBt!.OnClick.Invoke();
        game.Game.StepSeconds(0.5f);
        Assert.False(game.IsOpened<NewHomeLayer>());
        // Closing the panel pays the 12 coins and releases the waiting Home press. The final
        // balance is 12 higher, not 16, so the plain reward is not added on top.
        layer.rewardPopup.OnClose();
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 5f));

        Assert.Equal(before + 12, Config.currGold);
    }

    /// <summary>
    /// A skipped ad just gives the button back, while the other two outcomes also open a panel. Its
    /// message is either shown as it stands or, for check_internet, translated first.
    /// </summary>
    [Theory]
    [InlineData("skipped", false, "")]
    [InlineData("not ready", true, EndGameLayer.NoAdsText)]
    [InlineData("no internet", true, "check_internet")]
    public void an_unwatched_triple_reward_gives_the_button_back_and_pays_only_the_reward(string outcome, bool panel, string message)
    {
        var layer = Results(Input(correct: 7));
        var before = Config.currGold;

        layer.StartRoutine(layer.TouchWatchVideo());
        game.Game.Step();
        var s = ServiceState.Current;
        (outcome switch { "skipped" => s.RewardedAdSkipped, "not ready" => s.OnAdsNoReady, _ => s.OnNoInternet })?.Invoke();
        game.Game.StepSeconds(0.2f);

        Assert.False(layer.isX3Reward);
        Assert.True(layer._x2RewardBtn!.Interactable);
        Assert.Equal(panel, layer._noAdsGroup!.ActiveSelf);
        if (panel && message != EndGameLayer.NoAdsText) Assert.Equal(game.Get<Sumtopia.Platform.Localization.ILocalizationService>().Translate(message), layer._info!.Text);
        else if (panel) Assert.Equal(message, layer._info!.Text);
        // the handlers are gone: a late result changes nothing
        s.RewardedAdCompleted?.Invoke();
        Assert.False(layer.isX3Reward);

        // the panel covers the screen until its close button hides it
        if (panel) Press(layer._closePopupBtn!, () => !layer._noAdsGroup.ActiveSelf, "the no-ads panel closes");
        Press(layer._homeBt!, () => game.IsOpened<NewHomeLayer>(), "home opens");
        // Without the triple reward, Home pays the plain 4 coins.
        Assert.Equal(before + 4, Config.currGold);
    }

    [Fact]
    public void the_results_screen_opened_without_input_still_becomes_ready_and_leads_home()
    {
        game.Start();
        var layer = game.Game.Run(game.Ui.Layer.Open<EndGameLayer>())!;
        // Without input there are no results to show, yet the view must still reach Ready, or the
        // player would be stuck on it.
        Assert.True(game.Game.StepUntil(() => layer.State == ViewState.Ready, 5f));
        game.Game.Step();

        Press(layer._homeBt!, () => game.IsOpened<NewHomeLayer>(), "home opens");
    }

    [Fact]
    public void a_mode_outside_the_six_has_no_scene_name()
    {
        // The cast makes a value outside the supported modes; the lookup must throw and name the
        // number rather than return a wrong scene.
        var e = Assert.Throws<InvalidOperationException>(() => EndGameLayer.SceneNameOf((GameModes)9));
        Assert.Equal("Not support game mode: 9", e.Message);
    }
}
