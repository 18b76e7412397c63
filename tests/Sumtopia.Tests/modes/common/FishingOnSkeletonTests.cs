/*
 * Plays a whole offline fishing match on the shared match flow, with a fixture mode that brings
 * its own questions, messages and clock. StartOfflineMatch registers the scene and the mode,
 * creates an offline room and starts the match; the test then taps answers and lets the clock run
 * out to the results layer. Messages with their times, and state changes, are gathered in two
 * lists that the test compares with the expected course.
 */
using R3;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby.Results;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Common;

/// <summary>A mode that replaces the answer steps, the top-up, the sync and the end's code plays on the one match flow.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class FishingOnSkeletonTests : IDisposable
{
    private readonly BootGame g = new BootGame().Start();
    private readonly List<(MsgIds Code, float At)> events = [];
    private readonly List<GameState> states = [];
    /// <summary>
    /// Stays null if a test fails before the subscription, hence the null check in Dispose, which
    /// ends it before the game it listens to.
    /// </summary>
    private IDisposable? listening;

    public void Dispose()
    {
        listening?.Dispose();
        g.Dispose();
    }

    private FixtureFishingManager StartOfflineMatch()
    {
        FixtureFishingMatch.Register(g.Game.Scenes);
        // the waiting room opens some layer first; this mode's own is never found, so it has no answer stream
        g.Get<GameModeTable>().Register<TowerInGameLayer>(GameModes.Fishing, FixtureFishingMatch.SceneName);
        g.GameService.GameMode = GameModes.Fishing;
        g.GameService.RoomConfig = new RoomConfigInfo { Range = 10, QuestionTypeList = [QuestionTypes.IntegerAddition] };
        g.Run(g.Network.SetOfflineMode());
        g.GameService.IsOfflineMode = true;
        g.Run(g.Get<IRoomService>().CreateRoom());
        g.Game.Step();
        // Subscribed before StartMatch, so that the start code and its time are recorded.
        listening = g.Network.MessageObservable.Subscribe(e => events.Add(((MsgIds)e.Code, Time.GameTime)));
        // The start needs frames to finish, so it is kept as a running operation while the next
        // line steps them.
        var started = g.Get<GameModeTable>().StartMatch(GameModes.Fishing, g.Ui.Layer, g.Game.Scenes);
        Assert.True(g.Game.StepUntil(() => started.IsCompleted, 3f));
        g.Game.Step();
        var manager = g.Game.Get<FixtureFishingManager>();
        // The manager can be found only once the match has started, so earlier states are missing
        // from the list, which begins with Playing.
        manager.GameStateChanged += (state, _) => states.Add(state);
        return manager;
    }

    [Fact]
    public void an_offline_fishing_match_starts_on_its_own_code_judges_taps_on_the_master_and_ends_on_its_clock()
    {
        var manager = StartOfflineMatch();
        Assert.True(g.Game.StepUntil(() => manager.GameState == GameState.Playing, 5f));
        var start = Assert.Single(events, e => e.Code == MsgIds.FishingStartMatch).At;
        // The fish appear about one second after the start message, and play begins about one
        // second after that.
        Assert.InRange(manager.FishShownAt - start, 0.98f, 1.05f);
        Assert.InRange(manager.PlayingAt - manager.FishShownAt, 0.98f, 1.05f);
        Assert.False(manager.ArmedBeforePlaying);
        Assert.Equal(Sumtopia.Core.Settings.FishCount, manager.FishAnswers.Count);
        // the match keeps its questions itself; the shared store is not touched
        Assert.Equal(Sumtopia.Core.Settings.QuestionCount, manager.Questions.Count);
        Assert.Equal(0, g.Get<IQuestionManager>().QuestionCount);

        manager.Tap(0);
        manager.Tap(3);
        manager.Tap(0, lucky: true);
        // a common answer means nothing here
        g.Network.SendMatchMessage(MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(1, 0));
        g.Game.Step(3);
        // Answer 0 is right and 3 is wrong, as the codes 1, 0, 1 show. The score of 4 comes from
        // the taps; the common message sent after them has added nothing.
        Assert.Equal(4, manager.Seats[manager.LocalSeat].Score);
        Assert.Equal([1, 0, 1], manager.SeatObject(manager.LocalSeat).Codes);

        Assert.True(g.Game.StepUntil(() => g.IsOpened<EndGameLayer>(), FixtureFishingManager.ClockSeconds + 2f));
        Assert.Equal([GameState.Playing, GameState.PreGameOver, GameState.GameOver], states);
        // bots were judged like taps, and nothing of the common answer exchange went out
        Assert.All(manager.Seats.Skip(1), s => Assert.True(s.Score > 0));
        Assert.DoesNotContain(events, e => e.Code is MsgIds.StartMatch or MsgIds.SyncQuestions or MsgIds.SyncScores or MsgIds.EndMatch
            or MsgIds.UpdateBotScore or MsgIds.FishingEndMatch);
        // One message goes out per judged answer, right or wrong: three for the taps above, and
        // for the bots one for each point they made.
        Assert.Equal(3 + manager.Seats.Skip(1).Sum(s => s.Score), events.Count(e => e.Code == MsgIds.FishingEndChooseAnswer));

        var input = (EndGameLayerInput)g.Ui.Layer.GetView<EndGameLayer>()!.BaseInput!;
        // The results arrive sorted from the highest score down, while Seats keeps its seat order.
        Assert.Equal(manager.Seats.Select(s => s.Score).OrderDescending(), input.PlayerResults.Select(r => r.Score));
        // CountAnswerTrue carries the 4 points here, not the 2 right taps.
        Assert.Equal(4, input.PlayerResults.Single(r => r.IsMine).CountAnswerTrue);
        Assert.Empty(g.Problems);
    }
}
