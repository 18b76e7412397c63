/*
 * Exercises the offline room client, which plays a one-person room without a server. Its callbacks
 * and completions are queued on a synchronization context that the tests pump by hand, so nothing
 * is reported until main.Drain() runs. That lets the tests check both sides of a call: what holds
 * at once, and what holds after the drain. The wrapping RoomTestClient records callbacks in its
 * Log, Events and PlayerChanges.
 */
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class OfflineRoomClientTests
{
    private readonly QueueSynchronizationContext main = new();

    private RoomTestClient NewClient() => new(new OfflineRoomClient(main, "me"));

    /// <summary>
    /// One drain must be enough to finish the operation; one that needed a second would fail the
    /// assertion instead of blocking in GetResult, which on a completed task returns or throws the
    /// task's own exception.
    /// </summary>
    private T Drained<T>(Task<T> operation)
    {
        main.Drain();
        Assert.True(operation.IsCompleted);
        return operation.GetAwaiter().GetResult();
    }

    [Fact]
    public void Connecting_raises_connected_to_master_on_the_next_drain_every_time()
    {
        using var c = NewClient();
        var connect = c.Client.ConnectAsync("Ana", 300);
        Assert.False(connect.IsCompleted);
        Assert.Empty(c.Log);
        Assert.True(Drained(connect));
        Assert.True(Drained(c.Client.ConnectAsync("Ana", 300)));
        Assert.Equal(["master connected=True inRoom=False", "master connected=True inRoom=False"], c.Log);
        Assert.True(c.Client.IsOffline);
    }

    [Fact]
    public void The_local_room_has_one_player_who_is_master_and_gets_events_to_all_and_to_the_master()
    {
        using var c = NewClient();
        Drained(c.Client.ConnectAsync("Ana", 300));
        Assert.False(Drained(c.Client.JoinLobbyAsync()));
        Assert.False(Drained(c.Client.JoinRoomAsync("any")));
        Assert.False(Drained(c.Client.JoinRandomRoomAsync(null, 0)));
        // Skip(1) passes over the line from connecting. The refused lobby join adds no line of its
        // own, so two failures remain for three false results.
        Assert.Equal(["join failed RoomNotFound", "join random failed NoMatchFound"], c.Log.Skip(1));

        c.Client.SetPlayerProperties(new PropertyTable { ["CharacterId"] = 4 });
        var options = new RoomOptions { CustomProperties = new PropertyTable { ["st"] = 0, ["BOT_1"] = "Bo:1" } };
        Assert.True(Drained(c.Client.CreateRoomAsync(null, options)));
        Assert.Equal("joined " + c.Client.CurrentRoom!.Name + " inRoom=True master=True", c.Log[^1]);
        Assert.True(c.Client.IsMasterClient);
        Assert.Equal(1, c.Client.LocalPlayer.ActorNumber);
        Assert.Same(c.Client.LocalPlayer, Assert.Single(c.Client.PlayerList));
        Assert.Equal(4, c.Client.LocalPlayer.CustomProperties["CharacterId"]);

        var start = new object?[] { 1_700_000_000_000L, "q1|q2" };
        Assert.True(c.Client.RaiseEvent(0, start, ReceiverGroup.All, true));
        Assert.True(c.Client.RaiseEvent(6, new object?[] { 2, 1 }, ReceiverGroup.Others, true));
        Assert.True(c.Client.RaiseEvent(102, new object?[] { 0, 3, true }, ReceiverGroup.MasterClient, true));
        Assert.Empty(c.Events);
        main.Drain();
        // Code 6 went to Others, and a room with one player has none, so it is accepted but
        // delivered to nobody. The sender is both a member and the master, so it gets 0 and 102,
        // in the order raised.
        Assert.Equal([(byte)0, (byte)102], c.Events.Select(e => e.Code));
        Assert.All(c.Events, e => Assert.Equal(1, e.Sender));
        Assert.True(ValueEquality.AreEqual(start, c.Events[0].Content));
        // The receiver gets an equal value in a different array, so changing the received content
        // cannot alter what the sender still holds.
        Assert.NotSame(start, c.Events[0].Content);
        Assert.Throws<ArgumentException>(() => c.Client.RaiseEvent(1, new Guid(), ReceiverGroup.All, true));

        Assert.True(c.Client.SetRoomProperties(new PropertyTable { ["st"] = 1 }));
        Assert.True(c.Client.SetPlayerProperties(new PropertyTable { ["State"] = 1 }));
        Assert.True(c.Client.SetRoomOpen(false));
        Assert.False(c.Client.CurrentRoom.IsOpen);
        main.Drain();
        // Setting properties merges by key: "st" goes from 0 to 1 while "BOT_1" stays from the
        // room's creation.
        Assert.Equal(new PropertyTable { ["st"] = 1, ["BOT_1"] = "Bo:1" }, c.Client.CurrentRoom.CustomProperties);
        // Single also shows that the CharacterId set before there was a room raised no change
        // callback.
        Assert.Equal(new PropertyTable { ["State"] = 1 }, c.PlayerChanges.Single().ChangedProperties);

        Assert.True(Drained(c.Client.LeaveRoomAsync()));
        main.Drain();
        Assert.Equal(["left room inRoom=False", "master connected=True inRoom=False"], c.Log.TakeLast(2));
        Assert.False(c.Client.RaiseEvent(1, 1, ReceiverGroup.All, true));
    }

    [Fact]
    public async Task A_second_create_before_the_drain_takes_the_slot_from_the_first()
    {
        using var c = NewClient();
        Drained(c.Client.ConnectAsync("Ana", 300));
        var first = c.Client.CreateRoomAsync("one", new RoomOptions());
        var second = c.Client.CreateRoomAsync("two", new RoomOptions());
        // This single drain settles both creates: the first ends with false because the second
        // replaced it, and only the second leaves a "created" line.
        Assert.False(Drained(first));
        Assert.True(second.IsCompleted);
        Assert.True(await second);
        Assert.Equal("two", c.Client.CurrentRoom!.Name);
        Assert.Single(c.Log, l => l.StartsWith("created", StringComparison.Ordinal));
    }
}
