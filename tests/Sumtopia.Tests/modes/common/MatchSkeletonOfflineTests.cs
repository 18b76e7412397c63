/*
 * Plays whole matches in offline mode, from the mode table through a fixture match manager to the
 * results or a failure popup. StartOfflineMatch creates the room, records the network messages and
 * state changes with their game time, and hands back the manager; Playing also waits out the start
 * delay. PlayRightAnswers then taps the tower layer until a seat has won. The remaining tests feed
 * in odd room data, repeated or malformed messages and lost start or end messages, and check what
 * the match does with them.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby.Results;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Messages;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Common;

[Collection(HeadlessHostCollection.Name)]
public sealed class MatchSkeletonOfflineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own booted game and
    /// empty records.
    /// </summary>
    private readonly BootGame g = new BootGame().Start();
    private readonly List<(MsgIds Code, float At)> events = [];
    private readonly List<(GameState State, float At)> states = [];
    private IDisposable? listening;

    public void Dispose()
    {
        // The subscription goes first, while the network it listens to still exists.
        listening?.Dispose();
        g.Dispose();
    }

    /// <summary>
    /// The order matters. The room and its properties must exist before the match reads its seats
    /// and questions, and the message listener must be attached before StartMatch to catch the
    /// start message. The state handler can only be added once the scene has loaded and the manager
    /// can be found, so states from before that are not recorded.
    /// </summary>
    private FixtureGameManager StartOfflineMatch(PropertyTable? roomData = null)
    {
        FixtureMatch.Register(g.Game.Scenes);
        g.Get<GameModeTable>().Register<TowerInGameLayer>(FixtureMatch.Mode, FixtureMatch.SceneName);
        g.GameService.GameMode = FixtureMatch.Mode;
        g.GameService.RoomConfig = new RoomConfigInfo { Range = 20, QuestionTypeList = [QuestionTypes.IntegerAddition] };
        g.Run(g.Network.SetOfflineMode());
        g.GameService.IsOfflineMode = true;
        g.Run(g.Get<IRoomService>().CreateRoom());
        if (roomData != null) g.Network.SetRoomProperties(roomData);
        // One step lets the room changes settle before the listener and the match start.
        g.Game.Step();
        listening = g.Network.MessageObservable.Subscribe(e => events.Add(((MsgIds)e.Code, Time.GameTime)));
        var started = g.Get<GameModeTable>().StartMatch(FixtureMatch.Mode, g.Ui.Layer, g.Game.Scenes);
        Assert.True(g.Game.StepUntil(() => started.IsCompleted, 3f));
        Assert.True(started.Result, string.Join("\n", g.LogLines));
        g.Game.Step();
        var manager = g.Game.Get<FixtureGameManager>();
        manager.GameStateChanged += (state, _) => states.Add((state, Time.GameTime));
        return manager;
    }

    /// <summary>Taps the right answer whenever the layer offers one, until a seat has won.</summary>
    private int PlayRightAnswers(TowerInGameLayer layer, FixtureGameManager manager, float maxSeconds)
    {
        var taps = 0;
        // The difference between echoes seen and answers applied before play begins. If one answer
        // was echoed but dropped as malformed, this is 1; after the next good tap there are 2
        // echoes and 1 applied code, and 2 - 1 still matches. In an untouched match it is 0.
        var echoesBefore = events.Count(e => e.Code == MsgIds.UpdatePlayerScore) - manager.SeatObject(manager.LocalSeat).Codes.Count;
        var until = Time.GameTime + maxSeconds;
        // The time limit keeps a match that nobody wins from looping forever; the callers then
        // notice from the tap count or the missing results.
        while (!manager.Seats.Any(s => s.Score >= FixtureGameManager.WinningScore) && Time.GameTime < until)
        {
            // The question is null once the layer has run past the end of the list, and an
            // answered question has its buttons switched off, so each question gets one tap.
            var question = g.Get<IQuestionManager>().GetQuestion(layer.CurrentQuestionIndex);
            if (manager.GameState == GameState.Playing && question is not null && layer._answerBts[0].Interactable)
            {
                g.Game.Click(layer._answerBts[question.IndexCorrect()]);
                taps++;
                // the seat changes only when the room echoes the answer, once per echo
                Assert.Equal(events.Count(e => e.Code == MsgIds.UpdatePlayerScore) - echoesBefore, manager.SeatObject(manager.LocalSeat).Codes.Count);
            }
            g.Game.Step();
        }
        return taps;
    }

    [Fact]
    public void an_offline_match_starts_once_plays_to_the_end_and_opens_the_results_with_the_local_row_first()
    {
        var manager = StartOfflineMatch();
        var network = (NetworkManager3)g.Network;
        // in a match the connection may survive only briefly in the background
        Assert.Equal(Config.NET_TIMEOUT_INGAME, network.KeepAliveSeconds);
        var layer = g.Ui.Layer.GetView<TowerInGameLayer>()!;
        var taps = PlayRightAnswers(layer, manager, 30f);
        Assert.Equal(Config.NET_TIMEOUT_INGAME, network.KeepAliveSeconds);
        // The one second covers the end of the match, during which the keep-alive time must go
        // back to its value for outside a match.
        g.Game.StepSeconds(1f);
        Assert.Equal(Config.NET_TIMEOUT_OUTGAME, network.KeepAliveSeconds);

        // One point per tap, and no bot reached the winning score first.
        Assert.Equal(FixtureGameManager.WinningScore, taps);
        Assert.Single(events, e => e.Code == MsgIds.StartMatch);
        Assert.Single(events, e => e.Code == MsgIds.EndMatch);
        // Each answer is echoed once and followed by one score sync, so both counts equal the
        // taps.
        Assert.Equal(taps, events.Count(e => e.Code == MsgIds.UpdatePlayerScore));
        Assert.Equal(taps, events.Count(e => e.Code == MsgIds.SyncScores));
        // offline the master starts without the ready property
        Assert.Equal(0, g.Network.LocalPlayer.CustomProperties[nameof(PlayerProperties.State)]);
        var start = events.First(e => e.Code == MsgIds.StartMatch).At;
        Assert.Equal([GameState.Playing, GameState.PreGameOver, GameState.GameOver], states.Select(s => s.State));
        // Playing begins about one second after the start message; the range leaves room for the
        // length of a step.
        Assert.InRange(states[0].At - start, 0.98f, 1.05f);

        Assert.Equal(4, manager.Seats.Count);
        // Only the local seat's score is fixed, since the bots' scores depend on their own
        // answers.
        Assert.Equal([FixtureGameManager.WinningScore], manager.Seats.Where((_, i) => i == manager.LocalSeat).Select(s => s.Score));
        var input = (EndGameLayerInput)g.Ui.Layer.GetView<EndGameLayer>()!.BaseInput!;
        Assert.Equal(4, input.PlayerResults.Count);
        Assert.True(input.PlayerResults[0].IsMine);
        Assert.Equal(FixtureGameManager.WinningScore, input.PlayerResults[0].Score);
        // With right answers only, the answered and correct counts are both the number of taps and
        // the accuracy is 100. The range of 20 comes from the room settings.
        Assert.Equal((taps, taps, 100f, 20, true), (input.CountAnswer, input.CountAnswerTrue, input.Accuracy, input.Range, input.IsOfflineGame));
        Assert.True(input.AnswerRate > 0);

        // the start watchdog stays quiet
        g.Game.StepSeconds(17f);
        // The start watchdog fires a little after 15.9 seconds in the test of a missing start, so
        // the 17 seconds just stepped would have brought its popup up.
        Assert.Null(g.Ui.Popup.GetView<InfoPopup>());
        Assert.Empty(g.Problems);
    }

    [Fact]
    public void the_match_logs_its_analytics_events_in_order()
    {
        var analytics = (Sumtopia.Platform.Analytics.LocalAnalytics)g.Get<Sumtopia.Services.ServicePlatform>().Analytics;
        // The analytics runtime lives in a scene of its own, opened beside the others so that the
        // match start does not replace it.
        g.Game.Open("Services", s => s.Add(new Node("ServiceRuntime")).AddComponent<Sumtopia.Services.QuillRuntimeManager>(), LoadSceneMode.Additive);

        var manager = StartOfflineMatch();
        var taps = PlayRightAnswers(g.Ui.Layer.GetView<TowerInGameLayer>()!, manager, 30f);
        Assert.True(g.Game.StepUntil(() => g.IsOpened<EndGameLayer>(), 3f));

        // events wait in order until the analytics service is ready; a screen view follows only once it is
        Assert.True(g.Game.StepUntil(() => Sumtopia.Services.Analytics.QuillAnalytics.GetInstance().IsServiceReadyToUse, 10f));
        // Lobby events before the mode scene are cut off. Screen views are left out because they
        // are only sent once the service is ready, so their place among the others is not fixed.
        var names = analytics.Events.Select(e => e.Name).SkipWhile(n => n != FixtureMatch.SceneName).Where(n => n != "screen_view").ToList();
        string[] entry = [FixtureMatch.SceneName, "Tower_offline", "game_towerAttack_step_3_ingame", "range_0_20", "operation_add"];
        var answers = Enumerable.Repeat<string[]>(["btn_Tower_TouchAnswer", "user_answer_true"], taps).SelectMany(a => a);
        // The comparison stops at the results layer, so whatever is logged after it does not
        // matter.
        Assert.Equal([.. entry, .. answers, "EndGameLayer"], names.Take(names.IndexOf("EndGameLayer") + 1));
    }

    /// <summary>Steps until the match plays (the start delay after the offline start).</summary>
    private FixtureGameManager Playing(PropertyTable? roomData = null)
    {
        var manager = StartOfflineMatch(roomData);
        Assert.True(g.Game.StepUntil(() => manager.GameState == GameState.Playing, 5f));
        return manager;
    }

    /// <summary>
    /// A value is split into a name and an id: "Ann:2" gives Ann with 2, while "Ann", "Ann:x" and
    /// "Cat:" fall back to id 1. Reading stops at the first entry that is null or not text, so in
    /// the second row "Cat:4" is not used even though it is there.
    /// </summary>
    public static TheoryData<string, object?, object?, object?, string[], int[]> RoomData => new()
    {
        // "BOT_1", "BOT_2", "BOT_3", then the bot seats' names and character ids
        { "three bots", "Ann:2", "Ben:3", "Cat:4", ["Ann", "Ben", "Cat"], [2, 3, 4] },
        { "a missing key stops the bots", "Ann:2", null, "Cat:4", ["Ann"], [2] },
        { "a name without a colon has id 1", "Ann", "Ben:3", "Cat:4", ["Ann", "Ben", "Cat"], [1, 3, 4] },
        { "an unreadable id counts as 1", "Ann:x", "Ben:3", "Cat:", ["Ann", "Ben", "Cat"], [1, 3, 1] },
        { "a value that is no text is missing", 7, "Ben:3", "Cat:4", [], [] },
    };

    [Theory]
    [MemberData(nameof(RoomData))]
    public void the_seats_are_the_room_player_then_the_bot_entries_until_one_is_missing(string name, object? bot1, object? bot2, object? bot3, string[] bots, int[] ids)
    {
        var manager = StartOfflineMatch(new PropertyTable { [RoomKeys.Bot(1)] = bot1, [RoomKeys.Bot(2)] = bot2, [RoomKeys.Bot(3)] = bot3 });
        g.Game.Step(2);
        // One seat for the player plus one per bot that could be read: four with three bots, one
        // when BOT_1 is a number.
        Assert.Equal(1 + bots.Length, manager.Seats.Count);
        Assert.Equal(g.Network.LocalPlayer.ActorNumber, manager.Seats[0].Player!.ActorNumber);
        Assert.Equal(0, manager.LocalSeat);
        Assert.True(bots.SequenceEqual(manager.Seats.Skip(1).Select(s => s.PlayerName)), name);
        Assert.Equal(ids, manager.Seats.Skip(1).Select(s => s.PlayerID));
        Assert.All(manager.Seats.Skip(1), s => Assert.True(s.IsBot));
    }

    [Fact]
    public void unreadable_families_and_range_are_skipped_and_the_match_still_starts()
    {
        // One family number that is not known, one that is not a number, and a range that is text.
        // Playing already fails if they keep the match from starting; the full question count
        // shows that the questions were still made.
        var manager = Playing(new PropertyTable { ["QT_99"] = 99, ["QT_x"] = "x", [RoomKeys.Range] = "wide" });
        Assert.Equal(Sumtopia.Core.Settings.QuestionCount, g.Get<IQuestionManager>().QuestionCount);
        Assert.Contains(g.LogLines, l => l.Contains("QT_99"));
        Assert.Contains(g.LogLines, l => l.Contains("no range"));
        Assert.Equal(GameState.Playing, manager.GameState);
    }

    [Theory]
    [InlineData(72, 75)]
    [InlineData(73, 85)]
    public void the_master_tops_the_questions_up_when_two_or_fewer_remain(int questionIndex, int afterEcho)
    {
        // The question count minus the answered index decides. With 75 questions, index 72 leaves
        // 3 and nothing happens; index 73 leaves 2, so one SyncQuestions message adds ten and the
        // count becomes 85.
        Playing();
        g.Network.SendMatchMessage(MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(1, questionIndex));
        g.Game.Step(3);
        Assert.Equal(afterEcho, g.Get<IQuestionManager>().QuestionCount);
        Assert.Equal(afterEcho > 75 ? 1 : 0, events.Count(e => e.Code == MsgIds.SyncQuestions));
    }

    [Fact]
    public void a_second_start_and_a_second_end_change_nothing()
    {
        var manager = Playing();
        // This start carries a single question, so applying it would show in the question count.
        g.Network.SendMatchMessage(MsgIds.StartMatch, new StartMatchMessage(1, [new QuestionReceipt("0:1,1:2:2,3,4:")]));
        g.Game.Step(3);
        Assert.Equal(Sumtopia.Core.Settings.QuestionCount, g.Get<IQuestionManager>().QuestionCount);
        Assert.Equal(GameState.Playing, manager.GameState);

        // The test sends the end itself, with one score for each of the four seats, so the final
        // scores are known exactly.
        g.Network.SendMatchMessage(MsgIds.EndMatch, new EndBasketBallMessage(2, [3, 2, 1, 0]));
        Assert.True(g.Game.StepUntil(() => g.IsOpened<EndGameLayer>(), 5f));
        var layer = g.Ui.Layer.GetView<EndGameLayer>();
        g.Network.SendMatchMessage(MsgIds.EndMatch, new EndBasketBallMessage(3, [9, 9, 9, 9]));
        g.Game.StepSeconds(1f);
        // The same layer object must still be open; a second end that was acted on could have
        // opened a new one or written the nines into the seats.
        Assert.Same(layer, g.Ui.Layer.GetView<EndGameLayer>());
        Assert.Equal([3, 2, 1, 0], manager.Seats.Select(s => s.Score));
        // One line for the second start and one for the second end.
        Assert.Equal(2, g.LogLines.Count(l => l.Contains("is ignored")));
    }

    [Fact]
    public void the_disconnect_record_unloads_the_mode_scene_and_reaches_nobody_once_it_is_gone()
    {
        Playing();
        var broker = g.Get<IMessageBroker>();
        broker.Publish(new InternalDisconnectMessage { Cause = Sumtopia.Online.Rooms.DisconnectCause.ConnectionLost });
        g.Game.Step(3);
        Assert.Null(g.Game.Scenes.GetSceneByName(FixtureMatch.SceneName));
        // The manager and the seats live in the mode scene and must be gone with it, even when
        // inactive objects are searched.
        Assert.Null(g.Game.Find<FixtureGameManager>(includeInactive: true));
        Assert.Null(g.Game.Find<FixtureSeat>(includeInactive: true));
        // With the manager gone, the same record is published again; a subscription left behind
        // could react to it and report a problem.
        broker.Publish(new InternalDisconnectMessage { Cause = Sumtopia.Online.Rooms.DisconnectCause.ConnectionLost });
        g.Game.Step(3);
        Assert.Empty(g.Problems);
    }

    /// <summary>
    /// Each row breaks one rule: the element type, the length, the answer code, an index of at
    /// least 0, a seat that exists, a count that matches the data, a readable question, or one
    /// score per seat. The end row carries 2 scores for 4 seats.
    /// </summary>
    public static TheoryData<string, byte, object?, bool> BadEvents => new()
    {
        // the code, its content, and whether the drop is logged (an unknown code is only ignored)
        { "wrong element type", (byte)MsgIds.UpdatePlayerScore, new object[] { "1", 3 }, true },
        { "short array", (byte)MsgIds.UpdatePlayerScore, new object[] { 1 }, true },
        { "answer code 7", (byte)MsgIds.UpdatePlayerScore, new object[] { 7, 0 }, true },
        { "negative question index", (byte)MsgIds.UpdatePlayerScore, new object[] { 1, -1 }, true },
        { "seat 9", (byte)MsgIds.UpdateBotScore, new object[] { 9, 1 }, true },
        { "a count byte that lies", (byte)MsgIds.SyncScores, new object[] { (byte)3, 0, 5 }, true },
        { "an unreadable question list", (byte)MsgIds.SyncQuestions, new object[] { "not a question" }, true },
        { "an end without every seat", (byte)MsgIds.EndMatch, new EndBasketBallMessage(5, [1, 2]).Write(), true },
        { "an unknown code", (byte)77, new object[] { 1 }, false },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void a_malformed_event_is_logged_and_dropped_and_the_match_ends_normally(string name, byte code, object? content, bool logged)
    {
        var manager = Playing();
        var scores = manager.Seats.Select(s => s.Score).ToArray();
        var questions = g.Get<IQuestionManager>().QuestionCount;
        // The log already holds lines from the start, so only what comes after this point is
        // searched.
        var linesBefore = g.LogLines.Length;

        g.Network.SendMessage((MsgIds)code, content, Sumtopia.Online.Rooms.ReceiverGroup.All, true);
        g.Game.Step(3);

        Assert.True(scores.SequenceEqual(manager.Seats.Select(s => s.Score)), name);
        Assert.Equal(questions, g.Get<IQuestionManager>().QuestionCount);
        Assert.Equal(GameState.Playing, manager.GameState);
        var drop = g.LogLines[linesBefore..].Where(l => l.Contains($"Match event {code} ")).ToArray();
        Assert.Equal(logged ? 1 : 0, drop.Length);

        // Playing on to the results shows that the manager still listens after dropping an event.
        PlayRightAnswers(g.Ui.Layer.GetView<TowerInGameLayer>()!, manager, 30f);
        Assert.True(g.Game.StepUntil(() => g.IsOpened<EndGameLayer>(), 2f));
    }

    private void OpenInfo(string message) =>
        g.Run(g.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = "Other", Message = message }, (PopupControllerOptions?)null));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_start_that_never_comes_takes_the_player_home_with_the_join_failure_and_leaves_the_room(bool popupOpen)
    {
        var manager = StartOfflineMatch();
        // This is early enough because the start message has not gone out when StartOfflineMatch
        // returns.
        manager.SendsStart = false;
        if (popupOpen) OpenInfo("already open");
        // The watchdog's limit lies between this check, where the match still waits in Prepare,
        // and the next half second.
        g.Game.StepSeconds(15.9f);
        Assert.Equal(GameState.Prepare, manager.GameState);
        g.Game.StepSeconds(0.5f);
        g.Game.Step(3);

        Assert.Null(g.Game.Scenes.GetSceneByName(FixtureMatch.SceneName));
        Assert.True(g.IsOpened<Sumtopia.Lobby.NewHomeLayer>());
        var popup = g.Ui.Popup.GetView<InfoPopup>()!;
        var input = (InfoPopupInput)popup.BaseInput!;
        if (popupOpen)
        {
            // A popup that is already open is not replaced, so there is no failure popup whose
            // closing could trigger the exit; the room is left without one.
            Assert.Equal("already open", input.Message);
            Assert.True(g.Game.StepUntil(() => !g.Network.InRoom, 2f));
            return;
        }
        Assert.Equal(("Join room failed", "Could not join the room. Please try again!", InfoPopupTypes.Error), (input.Title, input.Message, input.Type));
        // With the failure popup, the player is already home but stays in the room until the popup
        // is closed.
        Assert.True(g.Network.InRoom);
        g.Run(g.Ui.Popup.Close());
        Assert.True(g.Game.StepUntil(() => !g.Network.InRoom, 2f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void results_that_never_come_show_the_end_failure_and_its_close_leaves_for_home(bool popupOpen)
    {
        var manager = StartOfflineMatch();
        // The manager plays normally but holds back the end message, so the match has a winner and
        // no results.
        manager.SendsEnd = false;
        PlayRightAnswers(g.Ui.Layer.GetView<TowerInGameLayer>()!, manager, 10f);
        if (popupOpen) OpenInfo("already open");
        // Nothing may happen for 14 seconds after the win; the end watchdog fires within the next
        // 1.5.
        g.Game.StepSeconds(14f);
        Assert.NotNull(g.Game.Scenes.GetSceneByName(FixtureMatch.SceneName));
        g.Game.StepSeconds(1.5f);
        g.Game.Step(3);

        var popup = g.Ui.Popup.GetView<InfoPopup>()!;
        var input = (InfoPopupInput)popup.BaseInput!;
        // The failure popup holds the mode scene until it is closed. If another popup was already
        // open, the way home needs no closing, and both cases meet in the checks below.
        if (!popupOpen)
        {
            Assert.Equal(("Join room failed", "The match could not finish. Please play again!"), (input.Title, input.Message));
            Assert.NotNull(g.Game.Scenes.GetSceneByName(FixtureMatch.SceneName));
            g.Run(g.Ui.Popup.Close());
        }
        Assert.True(g.Game.StepUntil(() => g.IsOpened<Sumtopia.Lobby.NewHomeLayer>(), 3f));
        Assert.False(g.Network.InRoom);
        Assert.Null(g.Game.Scenes.GetSceneByName(FixtureMatch.SceneName));
        Assert.False(g.IsOpened<EndGameLayer>());
    }
}
