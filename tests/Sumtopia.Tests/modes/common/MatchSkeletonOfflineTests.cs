using R3;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby.Results;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Common;

[Collection(HeadlessHostCollection.Name)]
public sealed class MatchSkeletonOfflineTests : IDisposable
{
    private readonly BootGame g = new BootGame().Start();
    private readonly List<(MsgIds Code, float At)> events = [];
    private readonly List<(GameState State, float At)> states = [];
    private IDisposable? listening;

    public void Dispose()
    {
        listening?.Dispose();
        g.Dispose();
    }

    private FixtureGameManager StartOfflineMatch()
    {
        FixtureMatch.Register(g.Game.Scenes);
        g.Get<GameModeTable>().Register<TowerInGameLayer>(FixtureMatch.Mode, FixtureMatch.SceneName);
        g.GameService.GameMode = FixtureMatch.Mode;
        g.GameService.RoomConfig = new RoomConfigInfo { Range = 20, QuestionTypeList = [QuestionTypes.IntegerAddition] };
        g.Run(g.Network.SetOfflineMode());
        g.GameService.IsOfflineMode = true;
        g.Run(g.Get<IRoomService>().CreateRoom());
        listening = g.Network.MessageObservable.Subscribe(e => events.Add(((MsgIds)e.Code, Time.GameTime)));
        var started = g.Get<GameModeTable>().StartMatch(FixtureMatch.Mode, g.Ui.Layer, g.Game.Scenes);
        Assert.True(g.Game.StepUntil(() => started.IsCompleted, 3f));
        Assert.True(started.Result, string.Join("\n", g.LogLines));
        g.Game.Step();
        var manager = g.Game.Get<FixtureGameManager>();
        manager.GameStateChanged += (state, _) => states.Add((state, Time.GameTime));
        return manager;
    }

    /// <summary>Taps the right answer whenever the layer offers one, until the end-of-match layer is open.</summary>
    private int PlayRightAnswers(TowerInGameLayer layer, FixtureGameManager manager, float maxSeconds)
    {
        var taps = 0;
        var until = Time.GameTime + maxSeconds;
        while (!g.IsOpened<EndGameLayer>() && Time.GameTime < until)
        {
            var question = g.Get<IQuestionManager>().GetQuestion(layer.CurrentQuestionIndex);
            if (manager.GameState == GameState.Playing && question is not null && layer._answerBts[0].Interactable)
            {
                g.Game.Click(layer._answerBts[question.IndexCorrect()]);
                taps++;
                // the seat changes only when the room echoes the answer, once per echo
                Assert.Equal(events.Count(e => e.Code == MsgIds.UpdatePlayerScore), manager.SeatObject(manager.LocalSeat).Codes.Count);
            }
            g.Game.Step();
        }
        return taps;
    }

    [Fact]
    public void an_offline_match_starts_once_plays_to_the_end_and_opens_the_results_with_the_local_row_first()
    {
        var manager = StartOfflineMatch();
        var layer = g.Ui.Layer.GetView<TowerInGameLayer>()!;
        var taps = PlayRightAnswers(layer, manager, 30f);
        g.Game.StepSeconds(1f);

        Assert.Equal(FixtureGameManager.WinningScore, taps);
        Assert.Single(events, e => e.Code == MsgIds.StartMatch);
        Assert.Single(events, e => e.Code == MsgIds.EndMatch);
        Assert.Equal(taps, events.Count(e => e.Code == MsgIds.UpdatePlayerScore));
        Assert.Equal(taps, events.Count(e => e.Code == MsgIds.SyncScores));
        // offline the master starts without the ready property
        Assert.Equal(0, g.Network.LocalPlayer.CustomProperties[nameof(PlayerProperties.State)]);
        var start = events.First(e => e.Code == MsgIds.StartMatch).At;
        Assert.Equal([GameState.Playing, GameState.PreGameOver, GameState.GameOver], states.Select(s => s.State));
        Assert.InRange(states[0].At - start, 0.98f, 1.05f);

        Assert.Equal(4, manager.Seats.Count);
        Assert.Equal([FixtureGameManager.WinningScore], manager.Seats.Where((_, i) => i == manager.LocalSeat).Select(s => s.Score));
        var input = (EndGameLayerInput)g.Ui.Layer.GetView<EndGameLayer>()!.BaseInput!;
        Assert.Equal(4, input.PlayerResults.Count);
        Assert.True(input.PlayerResults[0].IsMine);
        Assert.Equal(FixtureGameManager.WinningScore, input.PlayerResults[0].Score);
        Assert.Equal((taps, taps, 100f, 20, true), (input.CountAnswer, input.CountAnswerTrue, input.Accuracy, input.Range, input.IsOfflineGame));
        Assert.True(input.AnswerRate > 0);

        // the start watchdog stays quiet
        g.Game.StepSeconds(17f);
        Assert.Null(g.Ui.Popup.GetView<InfoPopup>());
        Assert.Empty(g.Problems);
    }
}
