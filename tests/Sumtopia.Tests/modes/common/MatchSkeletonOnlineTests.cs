/*
 * Runs matches between two game stacks joined in one room on a real server, each with its own
 * match manager, UI recorder and question list. MeetAndLoad brings both into the room and loads
 * the match for the chosen ones, so a stack left out acts as a player who never gets ready.
 * Answers are sent straight through the network, and the tests step the shared world until both
 * clients show the expected state. They cover equal results on both sides, a change of master,
 * missing starts and ends, and messages from the wrong sender.
 */
using Sumtopia.Core;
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

/// <summary>Two game stacks and two bots in one room on the real server, each stack with its own match manager.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class MatchSkeletonOnlineTests : IDisposable
{
    private readonly OnlineWorld world = OnlineWorld.WithServer(2);
    /// <summary>
    /// Keyed by stack index and filled by MeetAndLoad. A stack that did not load the match has no
    /// entry, so waits over all values cover only the loaded ones.
    /// </summary>
    private readonly Dictionary<int, (FixtureGameManager Manager, MatchUi Ui, QuestionManager Questions)> clients = [];

    public void Dispose() => world.Dispose();

    /// <summary>Both stacks meet in one room; the stacks named (all by default) load the match.</summary>
    private void MeetAndLoad(params int[] loading)
    {
        foreach (var stack in world.Stacks)
        {
            // The mode and room settings are the same on both stacks and are in place before they
            // meet.
            stack.GameService.GameMode = FixtureMatch.Mode;
            stack.GameService.RoomConfig = new RoomConfigInfo { Range = 20, QuestionTypeList = [QuestionTypes.IntegerAddition] };
        }
        world.MeetInOneRoom();
        world.Game.EmptyScene("Main");
        foreach (var stack in world.Stacks.Where(s => loading.Length == 0 || loading.Contains(s.Index)))
        {
            // each client's mode scene of its own, as on two devices
            var scene = world.Game.Open(SceneOf(stack.Index), static _ => { }, LoadSceneMode.Additive);
            var node = new Node("Client" + stack.Index);
            var manager = node.AddComponent<FixtureGameManager>();
            manager.SceneName = SceneOf(stack.Index);
            var ui = new MatchUi();
            var questions = new QuestionManager();
            // The manager gets its scene name and services while its node is still outside the
            // scene, so it is complete when it joins. The scene list is shared between the
            // clients, but the broker, UI and questions are not.
            manager.Construct(stack.Network, ui, questions, new QuestionService(), stack.GameService, new MessageBroker(), world.Game.Scenes);
            scene.Add(node);
            clients[stack.Index] = (manager, ui, questions);
        }
    }

    /// <summary>
    /// Both clients load into one shared scene list, so the index keeps their names apart, and one
    /// client can unload its scene without touching the other's.
    /// </summary>
    private static string SceneOf(int client) => FixtureMatch.SceneName + client;

    /// <summary>
    /// Goes past the layer's buttons: the code is sent as given, with the client's own answer count
    /// as the question index.
    /// </summary>
    private void Answer(int client, int code) =>
        world[client].Network.SendMatchMessage(MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(code, clients[client].Questions.TotalAnswerCount));

    [Fact]
    public void both_clients_apply_the_same_answers_in_the_same_order_and_reach_the_results()
    {
        MeetAndLoad();
        world.StepUntil(() => clients.Values.All(c => c.Manager.GameState == GameState.Playing), "both clients play");
        // Seats 0 and 1 belong to the two players, 2 and 3 to the bots.
        Assert.Equal(4, clients[0].Manager.Seats.Count);
        Assert.Equal([0, 1], clients.Values.Select(c => c.Manager.LocalSeat));
        Assert.Equal(Sumtopia.Core.Settings.QuestionCount, clients[1].Questions.QuestionCount);
        Assert.All(world.Stacks, s => Assert.Equal(Config.NET_TIMEOUT_INGAME, s.Network.KeepAliveSeconds));

        for (var round = 0; round < FixtureGameManager.WinningScore; round++)
        {
            Answer(0, 1);
            // Client 1 alternates wrong and right (0, 1, 0 and so on), so it falls behind client
            // 0, and its list of codes would show a swapped or missing answer.
            Answer(1, round % 2);
            // Seat 1 gains one code per round, so round + 1 codes on both clients mean its answer
            // has arrived everywhere before the next round is sent.
            world.StepUntil(() => clients.Values.All(c => c.Manager.SeatObject(1).Codes.Count == round + 1), "both clients apply the round");
        }
        world.StepUntil(() => clients.Values.All(c => c.Ui.IsOpenedResults()), "both clients open the results");

        // The code lists are compared seat by seat, including the bots, so order counts as well as
        // the totals.
        for (var seat = 0; seat < 4; seat++)
            Assert.Equal(clients[0].Manager.SeatObject(seat).Codes, clients[1].Manager.SeatObject(seat).Codes);
        Assert.Equal(clients[0].Manager.Seats.Select(s => s.Score), clients[1].Manager.Seats.Select(s => s.Score));
        Assert.All(clients.Values, c => Assert.Single(c.Ui.Opened, o => o.Layer == typeof(EndGameLayer)));
        Assert.All(world.Stacks, s => Assert.Equal(Config.NET_TIMEOUT_OUTGAME, s.Network.KeepAliveSeconds));
        // Each client must mark its own row as mine: the first client's carries the first
        // nickname, the second client's does not.
        Assert.Equal([true, false], clients.Values.Select(c => ((EndGameLayerInput)c.Ui.Opened.Single().Input!).PlayerResults.Single(r => r.IsMine).PlayerName == world[0].NickName));
    }

    [Fact]
    public void when_the_master_leaves_while_playing_the_bots_go_on_from_the_new_master_and_the_match_ends()
    {
        MeetAndLoad();
        world.StepUntil(() => clients.Values.All(c => c.Manager.GameState == GameState.Playing), "both clients play");
        Assert.True(world.Await(world[0].Network.LeaveRoomUntilConnectedMaster(), "the master leaves"));
        world.StepUntil(() => world[1].Network.IsMasterClient, "the other client becomes master");
        var master = world[1].Network.LocalPlayer;
        Assert.Contains($"HandleMasterClientSwitched: {master.NickName}, {master.ActorNumber}", world.LogLines);
        // Seat 2 is a bot. Its count is taken after the switch of master, so a higher count later
        // can only come from answers applied since then.
        var before = clients[1].Manager.SeatObject(2).Codes.Count;
        world.StepUntil(() => clients[1].Manager.SeatObject(2).Codes.Count > before, "a bot answers from the new master");
        // The test sends no answers in this match, so the results depend on what the new master
        // sends.
        world.StepUntil(() => clients[1].Ui.IsOpenedResults(), "the new master ends the match");
        Assert.Equal(world[1].NickName, world[1].Network.CurrentRoom!.CustomProperties[FixtureGameManager.DoneKey]);
    }

    /// <summary>Plays both clients until the first seat has won.</summary>
    private void PlayToTheEnd()
    {
        world.StepUntil(() => clients.Values.All(c => c.Manager.GameState == GameState.Playing), "both clients play");
        // Only client 0 answers, always right, so seat 0 needs exactly as many answers as the
        // winning score.
        for (var round = 0; round < FixtureGameManager.WinningScore; round++) Answer(0, 1);
        world.StepUntil(() => clients.Values.All(c => c.Manager.Seats[0].Score == FixtureGameManager.WinningScore), "both clients apply every answer");
    }

    [Fact]
    public void results_that_never_come_take_both_clients_out_of_the_room_and_home_with_the_end_failure()
    {
        MeetAndLoad();
        // Client 0 is the master, the one that would send the end.
        clients[0].Manager.SendsEnd = false;
        PlayToTheEnd();
        // As in the offline match, 14 seconds after the win both clients must still be in the
        // room, with no popup on the first.
        world.StepSeconds(14f);
        Assert.All(world.Stacks, s => Assert.True(s.Network.InRoom));
        Assert.Empty(clients[0].Ui.Popups);

        // Nobody closes a popup here; leaving the room, unloading the scenes and opening home must
        // follow by themselves, and each is waited for on its own.
        world.StepUntil(() => world.Stacks.All(s => !s.Network.InRoom), "both clients leave the room");
        world.StepUntil(() => clients.Keys.All(c => world.Game.Scenes.GetSceneByName(SceneOf(c)) is null), "both mode scenes are unloaded");
        world.StepUntil(() => clients.Values.All(c => c.Ui.Layer.IsOpened<Sumtopia.Lobby.NewHomeLayer>()), "both clients open home");
        foreach (var (_, ui, _) in clients.Values)
        {
            var popup = (InfoPopupInput)Assert.Single(ui.Popups).Input!;
            Assert.Equal(("Join room failed", FixtureGameManager.CannotEndTerm, InfoPopupTypes.Error), (popup.Title, popup.Message, popup.Type));
            Assert.False(ui.IsOpenedResults());
        }
    }

    [Fact]
    public void a_second_start_and_a_second_end_from_the_master_change_nothing_on_either_client()
    {
        MeetAndLoad();
        world.StepUntil(() => clients.Values.All(c => c.Manager.GameState == GameState.Playing), "both clients play");
        world[0].Network.SendMatchMessage(MsgIds.StartMatch, new StartMatchMessage(1, [new QuestionReceipt("0:1,1:2:2,3,4:")]));
        // Sent by the same client right after the second start, this answer works as a marker:
        // once it is applied, the start before it is taken to have been handled.
        Answer(0, 1);
        world.StepUntil(() => clients.Values.All(c => c.Manager.Seats[0].Score == 1), "the answer after the second start is applied");
        Assert.All(clients.Values, c => Assert.Equal(Sumtopia.Core.Settings.QuestionCount, c.Questions.QuestionCount));
        Assert.All(clients.Values, c => Assert.Equal(GameState.Playing, c.Manager.GameState));

        // Starts at 1 because the marker answer above already gave the first point.
        for (var round = 1; round < FixtureGameManager.WinningScore; round++) Answer(0, 1);
        world.StepUntil(() => clients.Values.All(c => c.Ui.IsOpenedResults()), "both clients open the results");
        var scores = clients[0].Manager.Seats.Select(s => s.Score).ToArray();
        world[0].Network.SendMatchMessage(MsgIds.EndMatch, new EndBasketBallMessage(3, [9, 9, 9, 9]));
        // Two log lines, one from each client.
        world.StepUntil(() => world.LogLines.Count(l => l.Contains("second end message")) == 2, "both clients ignore the second end");
        // One more second gives a wrongly opened second results layer time to appear.
        world.StepSeconds(1f);

        foreach (var (manager, ui, _) in clients.Values)
        {
            Assert.Equal(scores, manager.Seats.Select(s => s.Score));
            Assert.Single(ui.Opened, o => o.Layer == typeof(EndGameLayer));
        }
    }

    [Fact]
    public void a_client_that_never_gets_ready_sends_the_other_home_with_the_join_failure_and_out_of_the_room()
    {
        // Stack 1 is in the room but has no match manager, so it never reports ready and the
        // master holds back the start.
        MeetAndLoad(0);
        var (manager, ui, _) = clients[0];
        world.StepUntil(() => manager.GameState == GameState.Disconnect, "the start watchdog fires");
        world.StepUntil(() => !world[0].Network.InRoom, "the room is left");
        Assert.Contains(ui.Opened, o => o.Layer == typeof(Sumtopia.Lobby.NewHomeLayer));
        var popup = (InfoPopupInput)Assert.Single(ui.Popups).Input!;
        Assert.Equal(("Join room failed", InfoPopupTypes.Error), (popup.Title, popup.Type));
        // Once the room is left the current room may be null, which counts as no players.
        Assert.Empty(world.Stacks[0].Network.CurrentRoom?.Players ?? []);
    }

    [Fact]
    public void when_the_player_who_is_not_ready_leaves_the_start_goes_out()
    {
        MeetAndLoad(0);
        // After two seconds the match still waits in Prepare, so the start that follows can be put
        // down to the other player leaving.
        world.StepSeconds(2f);
        Assert.Equal(GameState.Prepare, clients[0].Manager.GameState);
        Assert.True(world.Await(world[1].Network.LeaveRoomUntilConnectedMaster(), "the other player leaves"));
        world.StepUntil(() => clients[0].Manager.GameState == GameState.Playing, "the match plays");
    }

    [Fact]
    public void when_the_master_leaves_before_the_start_the_new_master_starts_the_match()
    {
        // Here the master, stack 0, has no match manager, so no start can go out until stack 1
        // becomes master.
        MeetAndLoad(1);
        world.StepSeconds(2f);
        Assert.Equal(GameState.Prepare, clients[1].Manager.GameState);
        Assert.True(world.Await(world[0].Network.LeaveRoomUntilConnectedMaster(), "the master leaves"));
        world.StepUntil(() => clients[1].Manager.GameState == GameState.Playing, "the new master starts the match");
        // The match has only just begun to play, so the new master's nickname is stored under this
        // key by the start at the latest, not first by the end.
        Assert.Equal(world[1].NickName, world[1].Network.CurrentRoom!.CustomProperties[FixtureGameManager.DoneKey]);
    }

    [Fact]
    public void score_syncs_and_bot_answers_from_a_player_who_is_not_master_are_dropped_everywhere()
    {
        MeetAndLoad();
        world.StepUntil(() => clients.Values.All(c => c.Manager.GameState == GameState.Playing), "both clients play");
        Answer(0, 1);
        world.StepUntil(() => clients.Values.All(c => c.Manager.Seats[0].Score == 1), "the answer is applied");

        // Client 1 is not master. Its sync claims 50 points for both players, a value that honest
        // play here cannot reach, so applying it would be easy to see.
        world[1].Network.SendMatchMessage(MsgIds.SyncScores, new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 50, [1] = 50 }));
        world[1].Network.SendMessage(MsgIds.UpdateBotScore, new BotInternalMessage(2, 1).Write(), Sumtopia.Online.Rooms.ReceiverGroup.All, true);
        Answer(0, 1);
        world.StepUntil(() => clients.Values.All(c => c.Manager.Seats[0].Score == 2), "the next answer is applied");
        // the sync comes from another sender than the answer, so it may still be on its way
        world.StepUntil(() => world.Warnings.Any(w => w.Contains("Match event 3 ") && w.Contains("only the master")),
            "the sync from a player who is not master is refused");

        // Seat 0 has just its two real answers and seat 1 has none, so the 50s were not applied on
        // either client.
        Assert.All(clients.Values, c => Assert.Equal(2, c.Manager.Seats[0].Score));
        Assert.All(clients.Values, c => Assert.Equal(0, c.Manager.Seats[1].Score));
    }
}

internal static class MatchUiExtensions
{
    /// <summary>
    /// Judged by the results layer being open in the client's own UI, which lets the tests wait for
    /// the end of the match on each client separately.
    /// </summary>
    public static bool IsOpenedResults(this MatchUi ui) => ui.Layer.IsOpened<EndGameLayer>();
}
