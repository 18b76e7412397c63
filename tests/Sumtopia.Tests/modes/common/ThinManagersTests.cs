/*
 * Feeds the zombie and climbing managers by hand and reads back what they did. Network messages
 * enter through the recording network's Receive and game events through the broker; results are
 * read from the manager's Seats or from the messages in Sent. The headless game is stepped between
 * input and assertion.
 */
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Common;

/// <summary>What the thin managers do before their modes bring scene objects, on a recorded room whose master is actor 1.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class ThinManagersTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly MessageBroker broker = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, int, int[]> ZombieSyncs => new()
    {
        // sender, then the seat scores after its sync of 5, 6, 7, 8: seats 0 to 2 are actors 1 to 3, seat 2 the local one, seat 3 a bot
        { "the master: its own seat and the bot", 1, [5, 0, 0, 8] },
        { "another player: its own seat only", 2, [0, 6, 0, 0] },
        { "the local player's own echo changes nothing", 3, [0, 0, 0, 0] },
        { "a stranger changes nothing", 9, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ZombieSyncs))]
    public void a_zombie_score_sync_sets_only_the_seats_its_sender_owns_and_never_the_local_one(string name, int sender, int[] scores)
    {
        // Here local is an actor number, counted from 1, so actor 3 sits in seat index 2.
        var network = new RecordingNetworkManager(players: 3, local: 3);
        var manager = ThinModes.Zombie(game, network, broker);
        Assert.Equal(4, manager.Seats.Count);
        Assert.Equal(Sumtopia.Core.Config.NET_TIMEOUT_INGAME, network.TimeOut);

        // The message carries a score for all four seats, so a 0 afterwards means that seat was
        // refused. From actor 1, 5 and 8 are taken, while 6 belongs to actor 2 and 7 to the local
        // seat.
        network.Receive(MsgIds.SyncScores, sender, new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 5, [1] = 6, [2] = 7, [3] = 8 }).Write());
        game.Step();

        Assert.True(scores.SequenceEqual(manager.Seats.Select(s => s.Score)), name);
    }

    [Fact]
    public void the_third_climber_on_top_ends_the_climb_with_every_seat_s_time_and_step()
    {
        var network = new RecordingNetworkManager(players: 2, local: 1);
        var manager = ThinModes.Climbing(game, network, broker);
        // Times and steps differ from seat to seat, so a swapped or missing seat shows in the end
        // message.
        for (var i = 0; i < 4; i++) (manager.Seats[i].Duration, manager.Seats[i].Score) = (1000 * (i + 1), 21 - i);

        // Three reports but two climbers, as seat 0 reports twice. Counting reports instead of
        // seats would end the match here.
        foreach (var seat in new[] { 0, 0, 1 }) broker.Publish(new ReachFinishLineInternalMessage { PlayerIndex = seat });
        game.Step(2);
        Assert.DoesNotContain(network.Sent, s => s.Code == MsgIds.EndMatch);

        // Seat 3 is the third distinct climber. Seat 2 has not arrived, yet its time and step must
        // be in the message too.
        broker.Publish(new ReachFinishLineInternalMessage { PlayerIndex = 3 });
        game.Step(2);
        var end = EndClimbingMessage.Read(Assert.Single(network.Sent, s => s.Code == MsgIds.EndMatch).Content);
        Assert.Equal([1000, 2000, 3000, 4000], end.Durations);
        Assert.Equal([21, 20, 19, 18], end.Scores);
    }
}
