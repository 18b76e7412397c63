/*
 * Exercises the room wrapper on the offline client and its change to and from an online one. Each
 * test builds its own OnlineWorld, starts operations on the first stack and reads their bool
 * result through world.Await, while observables and world.Warnings show what a result cannot. A
 * room needs a completed connect first, offline as well. Tests that go online pass in a
 * ScriptedRoomClient and call RaiseConnectedToMaster themselves where a connection has to succeed.
 * The shared xUnit collection keeps these tests from running in parallel with other classes of
 * that collection.
 */
using R3;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

/// <summary>The room wrapper offline, and its switching, over the offline client and a scripted online client.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class NetworkManagerOfflineTests
{
    /// <summary>
    /// The world starts offline already, so both switches ask for a state that holds. They must
    /// still complete with true, since a caller awaiting one would otherwise wait for a change that
    /// never comes.
    /// </summary>
    [Fact]
    public void the_offline_switch_completes_every_time_through_the_local_master_connection_and_leaves_the_lobby_alone()
    {
        using var world = OnlineWorld.Offline();
        var network = world[0].Network;
        Assert.True(network.OfflineMode);

        Assert.True(world.Await(network.SetOfflineMode(), "the first switch"));
        Assert.True(world.Await(network.SetOfflineMode(), "the second switch"));
        Assert.True(world.Await(network.Connect(world[0].UserId, "Kid", 300), "an offline connect"));

        // Gives a late lobby join or warning time to appear before the checks that there is none.
        world.StepSeconds(1);
        Assert.True(network.IsConnected);
        Assert.False(network.InLobby);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void an_offline_room_echoes_events_to_all_and_to_the_master_and_sends_others_to_nobody()
    {
        using var world = OnlineWorld.Offline();
        var stack = world[0];
        var received = new List<RoomEvent>();
        var listChanges = 0;
        // Subscribed before the room is entered, so a zero in listChanges covers creating the room
        // as well as leaving it.
        using var listening = Disposable.Combine(
            stack.Network.MessageObservable.Subscribe(received.Add),
            stack.Network.PlayerListChangedObservable.Subscribe(_ => listChanges++));
        Assert.True(world.Await(stack.Rooms.Connect(stack.NickName), "the offline connect"));
        Assert.True(world.Await(stack.Rooms.CreateRoom(), "the offline room"));
        Assert.True(stack.Network.IsMasterClient);

        Assert.True(stack.Network.SendMessage(MsgIds.UpdatePlayerScore, new object[] { 1, 0 }, ReceiverGroup.All, true));
        // The sender is the only player, so Others has no receiver, yet sending still reports
        // true.
        Assert.True(stack.Network.SendMessage(MsgIds.UpdatePlayerScore, new object[] { 1, 1 }, ReceiverGroup.Others, true));
        Assert.True(stack.Network.SendMessage(MsgIds.Kicked, "Kid", ReceiverGroup.MasterClient, false));
        world.StepSeconds(0.5f);

        // Arrays print as "All" and text prints as itself. The event for Others also carries an
        // array, so delivering it by mistake would add a second "1:All" and break the match.
        Assert.Equal(["1:All", "1:Kid"], received.Select(e => e.Sender + ":" + (e.Content is object[] ? "All" : e.Content)));
        Assert.Equal(0, listChanges);
        Assert.True(world.Await(stack.Network.LeaveRoomUntilConnectedMaster(), "leaving until the local master connection"));
        Assert.False(stack.Network.InRoom);
        Assert.Equal(0, listChanges);
    }

    /// <summary>
    /// Lookups return object so that one theory can hold numbers, text and players. Failed lookups
    /// give -1 for an index, null for a player and the type's default for a property, and none of
    /// them may throw.
    /// </summary>
    public static TheoryData<string, Func<INetworkManager, object?>, object?> Lookups => new()
    {
        { "index of actor -1", n => n.GetPlayerIndex(-1), -1 },
        { "index of the local actor", n => n.GetPlayerIndex(n.LocalPlayer.ActorNumber), 0 },
        { "index of an unknown actor", n => n.GetPlayerIndex(9), -1 },
        { "index of the local user id", n => n.GetPlayerIndex(n.LocalPlayer.UserId), 0 },
        { "index of an unknown user id", n => n.GetPlayerIndex("nobody"), -1 },
        { "player of an unknown actor", n => n.GetPlayer(9), null },
        { "player of an unknown user id", n => n.GetPlayer("nobody"), null },
        { "property of an unknown user id", n => n.GetPlayerProperty<int>("nobody", "Score"), 0 },
        { "absent room property", n => n.GetRoomProperty<string>("missing"), null },
        { "present room property", n => n.GetRoomProperty<int>("r"), 10 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void player_and_property_lookups_in_a_room(string what, Func<INetworkManager, object?> lookup, object? expected)
    {
        using var world = OnlineWorld.Offline();
        var stack = world[0];
        // Has to be set before CreateRoom, which turns it into room properties; the last lookup
        // row reads Range back as "r" and expects 10.
        stack.GameService.RoomConfig = new() { Range = 10, QuestionTypeList = [Sumtopia.Questions.QuestionTypes.IntegerAddition] };
        Assert.True(world.Await(stack.Rooms.Connect(stack.NickName), "the offline connect"));
        Assert.True(world.Await(stack.Rooms.CreateRoom(), "the offline room"));

        // Static Equals compares boxed numbers by value and accepts null on both sides. The row's
        // description becomes the failure message.
        Assert.True(Equals(expected, lookup(stack.Network)), what);
    }

    /// <summary>
    /// Outside a room even the local player has index -1, and property reads give 0 or null. Inside
    /// one, "r" holds an int, so reading it as a string must throw instead of passing as absent.
    /// </summary>
    [Fact]
    public void property_getters_give_defaults_outside_a_room_and_refuse_a_value_of_another_type()
    {
        using var world = OnlineWorld.Offline();
        var stack = world[0];
        Assert.Equal(0, stack.Network.GetRoomProperty<int>("r"));
        Assert.Null(stack.Network.GetRoomProperty<string>("dn"));
        Assert.Equal(-1, stack.Network.GetPlayerIndex(stack.Network.LocalPlayer.ActorNumber));

        Assert.True(world.Await(stack.Rooms.Connect(stack.NickName), "the offline connect"));
        Assert.True(world.Await(stack.Rooms.CreateRoom(), "the offline room"));
        Assert.Throws<InvalidCastException>(() => stack.Network.GetRoomProperty<string>("r"));
        Assert.Throws<InvalidCastException>(() => stack.Network.GetPlayerProperty<bool>(stack.Network.LocalPlayer.UserId, "Score"));
    }

    [Fact]
    public void an_accepted_leave_empties_the_room_nickname_list_and_a_refused_one_only_warns()
    {
        using var world = OnlineWorld.Offline();
        var stack = world[0];
        // Filled by hand so that the refused leave has something it could wrongly clear.
        stack.Friends.tempPlayersInRoom = ["Kid"];

        Assert.False(world.Await(stack.Network.LeaveRoom(), "a leave outside a room"));
        Assert.Equal(["Kid"], stack.Friends.tempPlayersInRoom);
        Assert.Contains("Cannot leave room", world.Warnings);

        Assert.True(world.Await(stack.Rooms.Connect(stack.NickName), "the offline connect"));
        Assert.True(world.Await(stack.Rooms.CreateRoom(), "the offline room"));
        // Refills the list from the room, leaving only the own nickname, so the empty list at the
        // end can be credited to the accepted leave.
        stack.Friends.UpdatePlayersInRoomList(false);
        Assert.Equal([stack.NickName], stack.Friends.tempPlayersInRoom);
        Assert.True(world.Await(stack.Network.LeaveRoom(), "the leave"));
        Assert.Empty(stack.Friends.tempPlayersInRoom);
    }

    [Fact]
    public void only_the_default_lobby_can_be_joined()
    {
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c));
        var stack = world[0];
        // With the offline flag off, the lobby calls go to the scripted client. An empty lobby
        // name counts as the default lobby, while any other name is refused with a warning.
        stack.Network.OfflineMode = false;

        Assert.False(world.Await(stack.Network.JoinLobby("tournament"), "a named lobby"));
        Assert.Equal(["Cannot join lobby"], world.Warnings);
        Assert.True(world.Await(stack.Network.JoinLobby(""), "the default lobby by its empty name"));
    }

    [Fact]
    public void switching_offline_while_online_ends_the_online_connection_quietly_and_switching_back_drops_the_offline_room()
    {
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c));
        var stack = world[0];
        var online = (ScriptedRoomClient)GetOnline(stack);
        var causes = new List<DisconnectCause>();
        using var watching = stack.Network.DisconnectObservable.Subscribe(causes.Add);
        stack.Network.OfflineMode = false;
        // Connect is only started here. It completes after the scripted client reports the master
        // connection, so awaiting it before that call would find nothing to finish it.
        var connecting = stack.Network.Connect(stack.UserId, "Kid", 300);
        online.RaiseConnectedToMaster();
        Assert.True(world.Await(connecting, "the online connect"));
        world.StepUntil(() => stack.Network.InLobby, "the lobby after the master connection");
        stack.Network.SetTimeOut(5);
        Assert.Contains("keep-alive 5", online.Requests);

        Assert.True(world.Await(stack.Network.SetOfflineMode(), "the switch while online"));
        Assert.Contains("disconnect", online.Requests);
        Assert.False(online.IsConnected);
        // The online client did disconnect, but a switch the game asked for must not be published
        // as a lost connection.
        Assert.Empty(causes);
        Assert.True(world.Await(stack.Rooms.CreateRoom(), "an offline room"));

        // Setting the flag acts at once, without an awaited operation. Going online and back must
        // not bring the earlier offline room to life again, and the half second afterwards lets a
        // delayed event show itself.
        stack.Network.OfflineMode = false;
        Assert.False(stack.Network.InRoom);
        stack.Network.OfflineMode = true;
        world.StepSeconds(0.5f);
        Assert.False(stack.Network.InRoom);
        Assert.True(stack.Network.IsConnected);
        Assert.Empty(causes);
    }

    /// <summary>
    /// RaiseConnectedToMaster is never called here, so the first connect cannot succeed by itself.
    /// The offline switch takes over the one pending slot and has to complete the older task with
    /// false, or its caller would wait forever.
    /// </summary>
    [Fact]
    public void the_connect_slot_is_shared_so_a_later_offline_switch_ends_a_pending_connect_with_false()
    {
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c));
        var stack = world[0];
        stack.Network.OfflineMode = false;
        var connecting = stack.Network.Connect(stack.UserId, "Kid", 300);

        var switching = stack.Network.SetOfflineMode();

        Assert.False(world.Await(connecting, "the pending connect"));
        Assert.True(world.Await(switching, "the offline switch"));
    }

    [Fact]
    public void a_lobby_join_that_fails_after_a_reconnection_puts_the_game_offline()
    {
        // The scripted client refuses the lobby join. The connect still yields true because it
        // ends at the master connection; the lobby join comes after it, and its failure is what
        // turns the game's offline flag back on.
        using var world = OnlineWorld.Offline(c => new ScriptedRoomClient(c) { JoinLobbyAnswer = false });
        var stack = world[0];
        var online = (ScriptedRoomClient)GetOnline(stack);
        stack.GameService.IsOfflineMode = false;
        var connecting = stack.Network.Connect(stack.UserId, "Kid", 300);

        online.RaiseConnectedToMaster();

        Assert.True(world.Await(connecting, "the connect"));
        world.StepUntil(() => stack.GameService.IsOfflineMode, "the game goes offline");
        Assert.Contains("Cannot join lobby", world.Warnings);
    }

    /// <summary>
    /// Throws when the stack has no online client. Callers cast the result to ScriptedRoomClient,
    /// so they must build their world with that client factory.
    /// </summary>
    private static IRoomClient GetOnline(GameStack stack) => stack.OnlineClient ?? throw new InvalidOperationException("no online client");
}
