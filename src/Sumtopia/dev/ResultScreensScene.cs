/*
 * Registers one scene per value of View, each opening the end-of-match layer over the title with
 * fixed sample data. Build lays down the normal startup scene and adds a ResultsStart node that
 * carries the chosen view. ResultsStart receives its services by injection, waits in Update for
 * the title layer, then runs Open once, which shows the results and switches them to the state the
 * view asks for. SampleInput and SampleBoard supply the rows, so no match has to be played first.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "ResultScreens": the end-of-match layer offline with four sample rows (the local one second),
/// and its states as their own scenes: the missed questions swapped in, the reward panel, the no-ads panel and the
/// leaderboard popup with ten rows in each list.
/// </summary>
public static class ResultScreensScene
{
    public const string Name = "ResultScreens";

    public enum View
    {
        Ranks,
        Missed,
        Reward,
        NoAds,
        Leaderboard,
    }

    /// <summary>
    /// Ranks keeps the bare name and the others append theirs, so Missed becomes
    /// "ResultScreensMissed". A new View value gets a scene here by itself, but needs its own case
    /// in Open to look different from Ranks.
    /// </summary>
    public static IEnumerable<(string Name, View View)> Scenes =>
        Enum.GetValues<View>().Select(v => (v == View.Ranks ? Name : Name + v, v));

    public static void Register(SceneManager scenes)
    {
        foreach (var (name, view) in Scenes) scenes.Register(name, scene => Build(scene, view));
    }

    private static void Build(Scene scene, View view)
    {
        BootloaderScene.Build(scene);
        scene.Add(new Node("ResultsStart")).AddComponent<ResultsStart>().view = view;
    }

    public static EndGameLayerInput SampleInput() => new()
    {
        PlayerResults =
        [
            new PlayerResult { PlayerName = "Mia", CharacterId = 2, Score = 41230, ScoreDisplayText = PlayerResult.TimeDisplayText(41230) },
            new PlayerResult { PlayerName = "WWWWWWWWWWWWWWW", CharacterId = 0, Score = 45678, ScoreDisplayText = PlayerResult.TimeDisplayText(45678), IsMine = true, CountAnswerTrue = 7 },
            new PlayerResult { PlayerName = "Leo", CharacterId = 3, Score = 52010, ScoreDisplayText = PlayerResult.TimeDisplayText(52010) },
            new PlayerResult { PlayerName = "Lan Anh", CharacterId = 99, Score = 60000, ScoreDisplayText = PlayerResult.TimeDisplayText(60000) },
        ],
        Accuracy = 70,
        AnswerRate = 13.6f,
        CountAnswerTrue = 7,
        CountAnswer = 10,
        Range = 20,
        MissedQuestionList = [.. QuestionViewsScene.Missed.Select(m => QuestionViewsScene.Answered(m.Receipt, m.Answer))],
        IsOfflineGame = true,
    };

    /// <summary>
    /// Row 3 carries the local player's name. Scores are negated and fall down the list: row 0 with
    /// offset 0 is -30000, and row 3 with offset 7 is -(30000 + 3702 + 700) = -34402.
    /// </summary>
    public static LeaderboardEntry[] SampleBoard(string me, int offset) =>
    [
        .. Enumerable.Range(0, RacingLeaderboardPopup.MaxRows).Select(i =>
            new LeaderboardEntry(i, "p" + i, i == 3 ? me : (i == 0 ? "WWWWWWWWWWWWWWW" : "Player " + (i + offset)), -(30000 + i * 1234 + offset * 100))),
    ];

    private sealed class ResultsStart : Behaviour
    {
        public View view;
        private IUiController? ui;
        private IGameService? game;
        private IPlayerManager? player;
        private bool started;

        [Inject]
        public void Construct(IUiController uiController, IGameService gameService, IPlayerManager playerManager)
        {
            player = playerManager;
            ui = uiController;
            game = gameService;
        }

        protected override void Update()
        {
            if (started || ui is null || !ui.Layer.IsOpened<OurGameLayer>()) return;
            // Set before Open starts, because Open spans several frames and Update would otherwise
            // start it again on the next one.
            started = true;
            Open().Forget("open the sample results");
        }

        private async Task Open()
        {
            game!.GameMode = GameModes.Racing;
            player!.SaveGameMode(GameModes.Racing);
            var layer = (await ui!.Layer.Open<EndGameLayer, EndGameLayerInput>(SampleInput()))!;
            // The states below act on the layer's own content, so they wait until it reports
            // Ready.
            await GameTask.WaitUntil(() => layer.State == ViewState.Ready);
            ui.TopUi.HideLoading222();
            // Ranks has no case, since the layer as opened already is that view.
            switch (view)
            {
                case View.Missed:
                    layer.ShowMissedQuizSequence(true);
                    break;
                case View.Reward:
                    layer.rewardPopup?.OnActivated(layer.valueReward * 3);
                    break;
                case View.NoAds:
                    layer.NoInternet();
                    break;
                case View.Leaderboard:
                    var me = player!.GetNickName(true);
                    var popup = (await ui.Popup.Open<RacingLeaderboardPopup>())!;
                    // The last argument picks which list is filled; offset 7 gives the second one
                    // different names and scores.
                    popup.GetLeaderboardInfo(GameModes.Racing, SampleBoard(me, 0), true);
                    popup.GetLeaderboardInfo(GameModes.Racing, SampleBoard(me, 7), false);
                    break;
            }
        }
    }
}
