/*
 * Runs three complete game stacks against the real server and checks that match messages arrive
 * with the right content, order, value types and receivers. The constructor brings the stacks into
 * one room, with stack 0 as master, and gives each stack two logs: raw holds every room event as
 * its value types, and decoded holds what its router passed on. Send posts a message and steps the
 * world until the named stacks have decoded it. Comparing the two logs separates what the server
 * refused from what a router dropped.
 */
using R3;
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

/// <summary>Match messages between whole game stacks through the real server.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class MatchProtocolOnlineTests : IDisposable
{
    private readonly OnlineWorld world = OnlineWorld.WithServer(3);
    private readonly List<string>[] decoded = [[], [], []];
    private readonly List<string>[] raw = [[], [], []];

    public MatchProtocolOnlineTests()
    {
        world.MeetInOneRoom();
        for (var i = 0; i < 3; i++)
        {
            // The lambdas below run long after the loop and share its variable, so without a copy
            // they would all use its final value, 3.
            var index = i;
            var owner = new Node("match manager " + i);
            // Subscribed apart from the router, so events the router drops are still recorded
            // here.
            world[i].Network.MessageObservable.Subscribe(e => raw[index].Add(Kinds(e))).AddTo(owner);
            new MessageRouter(world[i].Network, owner)
                .On<StartMatchMessage>(MsgIds.StartMatch, (m, s) => Decoded(index, MsgIds.StartMatch, s, m))
                .On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, (m, s) => Decoded(index, MsgIds.UpdatePlayerScore, s, m))
                .On<SyncQuestionsMessage>(MsgIds.SyncQuestions, (m, s) => Decoded(index, MsgIds.SyncQuestions, s, m))
                .On<SyncPlayerScoresMessage>(MsgIds.SyncScores, (m, s) => Decoded(index, MsgIds.SyncScores, s, m))
                .On<EndClimbingMessage>(MsgIds.EndMatch, (m, s) => Decoded(index, MsgIds.EndMatch, s, m))
                .On<BotInternalMessage>(MsgIds.UpdateBotScore, (m, s) => Decoded(index, MsgIds.UpdateBotScore, s, m))
                .On<FishingStartChooseAnswerMessage>(MsgIds.FishingStartChooseAnswer, (m, s) => Decoded(index, MsgIds.FishingStartChooseAnswer, s, m))
                .On<FishingEndChooseAnswerMessage>(MsgIds.FishingEndChooseAnswer, (m, s) => Decoded(index, MsgIds.FishingEndChooseAnswer, s, m))
                .On<FishingDoneChooseAnswerMessage>(MsgIds.FishingDoneChooseAnswer, (m, s) => Decoded(index, MsgIds.FishingDoneChooseAnswer, s, m))
                .HandleKicked(world[i].Network);
        }
    }

    public void Dispose() => world.Dispose();

    private INetworkManager Master => world[0].Network;

    /// <summary>
    /// The server hands out actor numbers, so expected lines ask for them instead of assuming them.
    /// </summary>
    private int Actor(int stack) => world[stack].Network.LocalPlayer.ActorNumber;

    private void Decoded(int stack, MsgIds code, int sender, object message) => decoded[stack].Add($"{(int)code} from {sender}: {message}");

    /// <summary>
    /// An array is shown as the type names of its items and other content as its own type, so a
    /// bare string and an array holding one string print alike.
    /// </summary>
    private static string Kinds(RoomEvent e) =>
        $"{e.Code} from {e.Sender}: " + (e.Content is object[] items ? string.Join(",", items.Select(i => i.GetType().Name)) : e.Content?.GetType().Name);

    /// <summary>Sends and waits until every stack in <paramref name="receivers"/> has one more decoded message.</summary>
    private void Send(INetworkManager sender, MsgIds code, IMatchMessage message, params int[] receivers)
    {
        // Counted before sending, so that one more message proves arrival. The receivers must be
        // just the stacks the code is delivered to: a stack that gets no copy would keep the wait
        // from ending.
        var before = receivers.Select(r => decoded[r].Count).ToArray();
        Assert.True(sender.SendMatchMessage(code, message));
        world.StepUntil(() => receivers.Select((r, i) => decoded[r].Count > before[i]).All(x => x), $"{code} arrives");
    }

    [Fact]
    public void Every_stack_decodes_the_same_match_messages_in_the_same_order_with_exact_kinds()
    {
        Send(Master, MsgIds.StartMatch, new StartMatchMessage(1_767_000_000_000, MatchSamples.Questions(75)), 0, 1, 2);
        Send(world[1].Network, MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(1, 0), 0, 1, 2);
        Send(world[2].Network, MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(0, 2), 0, 1, 2);
        Send(Master, MsgIds.SyncScores, new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 0, [3] = 4 }), 0, 1, 2);
        // Bot scores go to the others only, so the master is not waited for.
        Send(Master, MsgIds.UpdateBotScore, new BotInternalMessage(3, 2), 1, 2);
        Send(Master, MsgIds.SyncQuestions, new SyncQuestionsMessage(MatchSamples.Questions(10)), 0, 1, 2);
        Send(Master, MsgIds.EndMatch, new EndClimbingMessage(1_767_000_090_000, [41_000, 52_000, 0, 60_000], [21, 14, 9, 21]), 0, 1, 2);

        Assert.Equal(decoded[1], decoded[2]);
        // The master's log lacks just the bot score, code 6, which it sent to the others. The
        // space after the digit keeps the match to that exact code.
        Assert.Equal(decoded[1].Where(line => !line.StartsWith("6 ", StringComparison.Ordinal)), decoded[0]);
        int master = Actor(0), one = Actor(1), two = Actor(2);
        // The decoded text cannot tell an Int64 from an Int32, so the types are checked
        // separately. The climbing end is one Int64 followed by four durations and four scores,
        // which gives eight Int32.
        Assert.Equal(
        [
            $"0 from {master}: Int64,String",
            $"1 from {one}: Int32,Int32",
            $"1 from {two}: Int32,Int32",
            $"3 from {master}: Byte,Int32,Int32,Int32,Int32,Int32,Int32,Int32,Int32",
            $"6 from {master}: Int32,Int32",
            $"2 from {master}: String",
            $"4 from {master}: Int64,Int32,Int32,Int32,Int32,Int32,Int32,Int32,Int32",
        ], raw[1]);
        Assert.Equal(
        [
            $"0 from {master}: StartTime=1767000000000, Questions=75",
            $"1 from {one}: IsCorrect=1, QuestionIndex=0",
            $"1 from {two}: IsCorrect=0, QuestionIndex=2",
            $"3 from {master}: Scores=0:0 1:1 2:0 3:4",
            $"6 from {master}: PlayerIndex=3, IsCorrect=2",
            $"2 from {master}: Questions=10",
            $"4 from {master}: EndTime=1767000090000, Durations=41000,52000,0,60000, Scores=21,14,9,21",
        ], decoded[1]);
    }

    [Fact]
    public void A_non_masters_master_only_message_is_refused_by_the_server_and_dropped_by_a_router()
    {
        var start = new StartMatchMessage(1, MatchSamples.Questions(3));
        // Uses SendMessage directly with the message's own content. It returns true although the
        // server refuses the event, so the result says nothing about delivery.
        Assert.True(world[1].Network.SendMessage(MsgIds.StartMatch, start.Write(), ReceiverGroup.All, true));
        // an answer sent after it shows that everything before it has been delivered or refused
        Send(world[1].Network, MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(1, 0), 0, 1, 2);

        // The raw logs are checked because they sit ahead of the router: an event missing there
        // was stopped by the server.
        Assert.All(raw, stack => Assert.DoesNotContain(stack, line => line.StartsWith("0 ", StringComparison.Ordinal)));

        // The recording network has no server in between, which tests the router's own check.
        // Player 1 is the master, so only the second message is heard.
        var network = new RecordingNetworkManager(players: 3);
        var heard = new List<int>();
        new MessageRouter(network, new Node("router")).On<StartMatchMessage>(MsgIds.StartMatch, (_, s) => heard.Add(s));
        network.Receive(MsgIds.StartMatch, 2, start.Write());
        network.Receive(MsgIds.StartMatch, 1, start.Write());
        Assert.Equal([1], heard);
    }

    [Fact]
    public void A_catch_request_reaches_the_master_alone_and_its_verdict_and_done_reach_everyone()
    {
        Send(world[2].Network, MsgIds.FishingStartChooseAnswer, new FishingStartChooseAnswerMessage(2, 4, false), 0);
        // The master's own request also travels through the room and comes back to it, so it is
        // handled like any other player's.
        Send(Master, MsgIds.FishingStartChooseAnswer, new FishingStartChooseAnswerMessage(0, 1, true), 0);
        Send(Master, MsgIds.FishingEndChooseAnswer,
            new FishingEndChooseAnswerMessage(2, 4, ChooseStates.Incorrect, 0, new FishAnswerModel { FishId = 3, Value = "9", State = FishAnswerStates.Unavailable }, 1, 6),
            0, 1, 2);
        Send(Master, MsgIds.FishingDoneChooseAnswer, new FishingDoneChooseAnswerMessage(2, 1), 0, 1, 2);

        Assert.Equal(
        [
            $"102 from {Actor(2)}: PlayerIndex=2, AnswerIndex=4, Lucky=False",
            $"102 from {Actor(0)}: PlayerIndex=0, AnswerIndex=1, Lucky=True",
            $"103 from {Actor(0)}: PlayerIndex=2, AnswerIndex=4, ChooseState=Incorrect, Score=0, NewAnswer=3:9:1:0, CorrectAnswerIndex=1, NextQuestionIndex=6",
            $"105 from {Actor(0)}: PlayerIndex=2, AnswerIndex=1",
        ], decoded[0]);
        // The first two entries are the requests, which only the master received. The verdict and
        // the done message must be the same everywhere.
        Assert.Equal(decoded[0].Skip(2), decoded[1]);
        Assert.Equal(decoded[0].Skip(2), decoded[2]);
    }

    [Fact]
    public void A_kick_makes_only_the_named_player_leave_and_the_sender_gets_no_copy()
    {
        Assert.True(Master.SendKicked(world[2].NickName));
        // HandleKicked writes nothing to the decoded log, so this waits on room state where the
        // other tests use Send.
        world.StepUntil(() => !world[2].Network.InRoom, "the kicked player leaves");
        world.StepUntil(() => Master.PlayerList.Length == 2 && world[1].Network.PlayerList.Length == 2, "the others see the leave");

        Assert.True(world[1].Network.InRoom);
        Assert.DoesNotContain(raw[0], line => line.StartsWith("7 ", StringComparison.Ordinal));
        // Stack 1 did receive the kick and stayed, because the name was not its own.
        Assert.Contains($"7 from {Actor(0)}: String", raw[1]);
    }
}
