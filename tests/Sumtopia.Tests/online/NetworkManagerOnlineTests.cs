/*
 * Drives one to three complete stacks through a server from OnlineWorld.WithServer and checks what
 * each of them sees. ConnectAll or ConnectOnline brings stacks online, and MeetInOneRoom puts them
 * in one room where the tests expect stack 0 to be master. Await gives the result of a stack's own
 * operation, while StepUntil waits for effects that reach a stack later, such as lobby lists,
 * handovers and events. Observers are subscribed before the action under test, since an update
 * that comes earlier would be missed.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

/// <summary>Whole game-side stacks against the real server.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class NetworkManagerOnlineTests
{
    [Fact]
    public void connect_ends_in_the_lobby_and_a_created_room_reaches_the_other_lobby_with_its_lobby_keys_only()
    {
        using var world = OnlineWorld.WithServer(2);
        var seen = new List<RoomInfo>();
        // Subscribed before connecting so that the first list is caught too. Updates pile up in
        // one list, which is why the newest state of a room is found with Last.
        using var listening = world[1].Network.RoomListUpdateObservable.Subscribe(rooms => seen.AddRange(rooms));
        world.ConnectAll();
        Assert.All(world.Stacks, s => Assert.False(s.Network.OfflineMode));
        world[0].GameService.GameMode = GameModes.BasketBall;
        world[0].GameService.RoomConfig = new RoomConfigInfo { Range = 20, QuestionTypeList = [QuestionTypes.IntegerAddition, QuestionTypes.Counting] };

        Assert.True(world.Await(world[0].Rooms.CreateRoom(), "the room is created"));
        var name = world[0].Network.CurrentRoom!.Name;
        world.StepUntil(() => seen.Any(r => r.Name == name), "the other lobby lists the room");

        var listed = seen.Last(r => r.Name == name);
        // Lists exactly the properties a lobby may see. Each question type has its own QT_ key,
        // "r" is the range and "dn" the creator's nickname. Ordinal order puts the upper-case keys
        // first, so a key added to the lobby set has to be placed accordingly.
        Assert.Equal(["QT_Counting", "QT_IntegerAddition", "dn", "gm", "r", "st"], listed.CustomProperties.Keys.Cast<string>().Order(StringComparer.Ordinal));
        Assert.Equal(20, listed.CustomProperties["r"]);
        Assert.Equal(world[0].NickName, listed.CustomProperties["dn"]);
        Assert.Equal(1, listed.PlayerCount);
    }

    [Fact]
    public void joined_stacks_share_one_player_order_and_the_lowest_actor_takes_over_from_a_leaving_master()
    {
        using var world = OnlineWorld.WithServer(3);
        world.MeetInOneRoom();
        // Turns each stack's player list into one string of actor numbers and nicknames. Distinct
        // leaves a single string only when all stacks hold the same players in the same order; the
        // check after it shows that this order is ascending by actor number.
        var orders = world.Stacks.Select(s => string.Join(",", s.Network.PlayerList.Select(p => p.ActorNumber + p.NickName))).Distinct().ToArray();
        Assert.Single(orders);
        Assert.Equal(world.Stacks.Select(s => s.Network.LocalPlayer.ActorNumber).Order(), world[1].Network.PlayerList.Select(p => p.ActorNumber));
        var switches = new List<RoomPlayer>();
        using var watching = world[2].Network.MasterClientSwitchedObservable.Subscribe(switches.Add);

        Assert.True(world.Await(world[0].Network.LeaveRoom(), "the master leaves"));

        // The handover reaches stacks 1 and 2 separately, so the wait covers both: stack 1 knows
        // it is master and stack 2 has seen exactly one switch.
        world.StepUntil(() => world[1].Network.IsMasterClient && switches.Count == 1, "the master is handed over");
        Assert.Equal(world[1].Network.LocalPlayer.ActorNumber, switches[0].ActorNumber);
        Assert.False(world[2].Network.IsMasterClient);
        Assert.Contains("New master client: " + world[1].NickName, world.LogLines);
        // Nobody asks for this lobby join; it follows from leaving the room.
        world.StepUntil(() => world[0].Network.InLobby, "the one who left is back in the lobby");
    }

    [Fact]
    public void events_reach_their_receiver_groups_stamped_with_the_sender_and_in_one_order_everywhere()
    {
        using var world = OnlineWorld.WithServer(3);
        world.MeetInOneRoom();
        var received = world.Stacks.Select(_ => new List<RoomEvent>()).ToArray();
        using var listening = Disposable.Combine(world.Stacks.Select((s, i) => s.Network.MessageObservable.Subscribe(received[i].Add)).ToArray());

        Assert.True(world[1].Network.SendMessage(MsgIds.SyncScores, "to-others", ReceiverGroup.Others, true));
        Assert.True(world[2].Network.SendMessage(MsgIds.SyncScores, "to-master", ReceiverGroup.MasterClient, true));
        for (var i = 0; i < 5; i++)
        {
            Assert.True(world[1].Network.SendMessage(MsgIds.UpdatePlayerScore, new object[] { 1, i }, ReceiverGroup.All, true));
            Assert.True(world[2].Network.SendMessage(MsgIds.UpdatePlayerScore, new object[] { 2, i }, ReceiverGroup.All, true));
        }
        // Others reaches two stacks and MasterClient one. The loop sends 2 events in each of 5
        // rounds, and All brings those 10 to 3 stacks, which makes 30. The total is therefore 33.
        world.StepUntil(() => received.Sum(r => r.Count) == 2 + 1 + 30, "every event arrives");

        // Lists the text events one stack received, each with its sender's actor number. Stack 1
        // must show none: it sent the one for Others itself and is not the master.
        string Texts(int stack) => string.Join(" ", received[stack].Where(e => e.Content is string).Select(e => e.Content + "@" + e.Sender));
        var actor = world.Stacks.Select(s => s.Network.LocalPlayer.ActorNumber).ToArray();
        // the two senders' events are independent; each sender's own events keep their order (checked below)
        Assert.Equal($"to-master@{actor[2]} to-others@{actor[1]}", string.Join(" ", Texts(0).Split(' ').Order(StringComparer.Ordinal)));
        Assert.Equal("", Texts(1));
        Assert.Equal($"to-others@{actor[1]}", Texts(2));

        // Lists the score events of one stack as sender and round. Comparing these strings between
        // stacks also compares how the two senders' events interleave, so it demands one common
        // order and not just the same set.
        string Scores(int stack) => string.Join(" ", received[stack].Where(e => e.Content is object[]).Select(e => e.Sender + ":" + ((object[])e.Content!)[1]));
        Assert.Equal(10, received[1].Count(e => e.Content is object[]));
        Assert.Equal(Scores(0), Scores(1));
        Assert.Equal(Scores(0), Scores(2));
        // The content type tells which code was sent, because text went out only under SyncScores
        // and arrays only under UpdatePlayerScore.
        Assert.All(received.SelectMany(r => r), e => Assert.Equal(e.Content is object[] a ? (byte)MsgIds.UpdatePlayerScore : (byte)MsgIds.SyncScores, e.Code));
    }

    [Fact]
    public void property_updates_carry_only_the_changed_keys_to_every_member_the_setter_included()
    {
        using var world = OnlineWorld.WithServer(2);
        world.MeetInOneRoom();
        var roomChanges = world.Stacks.Select(_ => new List<PropertyTable>()).ToArray();
        var playerChanges = world.Stacks.Select(_ => new List<PlayerPropertiesUpdate>()).ToArray();
        // Subscribing after MeetInOneRoom means the lists begin with the members already joined,
        // and each one must then get exactly one update.
        using var listening = Disposable.Combine(world.Stacks.SelectMany((s, i) => new[]
        {
            s.Network.RoomPropertiesUpdateObservable.Subscribe(roomChanges[i].Add),
            s.Network.PlayerPropertiesUpdateObservable.Subscribe(playerChanges[i].Add),
        }).ToArray());

        // The two updates come from different stacks, so each stack is the setter of one and the
        // receiver of the other. That is how the setter's own notification gets checked.
        world[0].Network.SetRoomProperties(new PropertyTable { ["st"] = (int)RoomStatus.InGame });
        world[1].Network.SetPlayerProperties(new PropertyTable { ["State"] = 1 });
        world.StepUntil(() => roomChanges.All(c => c.Count == 1) && playerChanges.All(c => c.Count == 1), "both updates reach both members");

        Assert.All(roomChanges, c => Assert.Equal(["st"], c[0].Keys.Cast<string>()));
        Assert.All(playerChanges, c => Assert.Equal(["State"], c[0].ChangedProperties.Keys.Cast<string>()));
        Assert.All(playerChanges, c => Assert.Equal(world[1].Network.LocalPlayer.ActorNumber, c[0].Player.ActorNumber));
        Assert.All(world.Stacks, s => Assert.Equal((int)RoomStatus.InGame, s.Network.GetRoomProperty<int>("st")));
        Assert.Equal(1, world[0].Network.GetPlayerProperty<int>(world[1].UserId, "State"));
        // Stack 0 never set this key. The default of 0 shows that the update was stored for the
        // player who made it and not for everyone.
        Assert.Equal(0, world[0].Network.GetPlayerProperty<int>(world[0].UserId, "State"));
    }

    [Fact]
    public void leaving_until_the_master_connection_ends_connected_outside_the_room_and_then_in_the_lobby()
    {
        using var world = OnlineWorld.WithServer(2);
        world.MeetInOneRoom();
        world[1].Friends.tempPlayersInRoom = ["Player0", "Player1"];

        var leaving = world[1].Network.LeaveRoomUntilConnectedMaster();

        // Checked before any stepping, so the nickname list has to be emptied when the leave is
        // requested, not when it completes.
        Assert.Empty(world[1].Friends.tempPlayersInRoom);
        Assert.True(world.Await(leaving, "the leave reaches the master server"));
        Assert.True(world[1].Network.IsConnected);
        Assert.False(world[1].Network.InRoom);
        // The awaited leave ends at the master connection. The lobby join follows afterwards by
        // itself, hence a separate wait.
        world.StepUntil(() => world[1].Network.InLobby, "the lobby is joined again");
        world.StepUntil(() => world[0].Network.PlayerList.Length == 1, "the other sees the leave");
    }

    [Fact]
    public void a_full_a_closed_or_a_missing_room_and_a_taken_name_give_false()
    {
        using var world = OnlineWorld.WithServer(3);
        var lobby = new List<RoomInfo>();
        using var listening = world[2].Network.RoomListUpdateObservable.Subscribe(lobby.AddRange);
        world.ConnectAll();
        // The creator takes the only seat, so the room is full from the start. Its name is used
        // again below for the attempt to create a second room with it.
        Assert.True(world.Await(world[0].Network.CreateRoom("solo", new RoomOptions { MaxPlayers = 1 }), "a one-seat room"));
        Assert.True(world.Await(world[1].Network.CreateRoom("closed", new RoomOptions()), "a room to close"));
        Assert.True(world[1].Network.SetRoomOpen(false));
        Assert.False(world[1].Network.CurrentRoom!.IsOpen);
        // Waits until the lobby reports the removal, so the later join meets a room that is closed
        // for the other players as well. The pattern is also false for null, which covers the time
        // before the room is first listed.
        world.StepUntil(() => lobby.LastOrDefault(r => r.Name == "closed") is { RemovedFromList: true }, "the closed room leaves the lobby");

        Assert.False(world.Await(world[2].Network.JoinRoom("solo"), "joining the full room"));
        Assert.False(world.Await(world[2].Network.JoinRoom("closed"), "joining the closed room"));
        Assert.False(world.Await(world[2].Network.JoinRoom("nowhere"), "joining a missing room"));
        Assert.False(world.Await(world[2].Network.CreateRoom("solo", new RoomOptions()), "creating under a taken name"));

        // The cast prints the error as a number, as the log line does. Only the start is compared,
        // because the message text after it is not fixed here.
        Assert.Contains(world.LogLines, l => l.StartsWith("OnCreateRoomFailed: returnCode=" + (short)RoomError.RoomNameTaken + ", message=", StringComparison.Ordinal));
        Assert.False(world[2].Network.InRoom);
    }

    [Fact]
    public void a_drop_under_a_pending_operation_completes_it_with_false()
    {
        using var world = OnlineWorld.WithServer(1);
        world.ConnectAll();
        var causes = new List<DisconnectCause>();
        using var watching = world[0].Network.DisconnectObservable.Subscribe(causes.Add);

        // Nothing is stepped between the join and the disconnect, so the join is still pending
        // when the connection goes. It must end with false instead of hanging, and both the
        // wrapper and the game must then be offline.
        var joining = world[0].Network.JoinRoom("nowhere-yet");
        world[0].Network.Disconnect();

        Assert.False(world.Await(joining, "the pending join ends"));
        Assert.True(world[0].Network.OfflineMode);
        Assert.True(world[0].GameService.IsOfflineMode);
    }

    [Fact]
    public void a_reconnection_with_a_lobby_keeping_layer_open_leaves_the_lobby_alone()
    {
        using var world = OnlineWorld.WithServer(1);
        var stack = world[0];
        // While a layer of this type counts as open, connecting must not join the lobby. The half
        // second of stepping gives an unwanted join the chance to appear.
        stack.Ui.OpenLayers.Add(typeof(StandInLobbyLayer));

        Assert.True(world.Await(stack.ConnectOnline(), "the connect"));
        world.StepSeconds(0.5f);
        Assert.False(stack.Network.InLobby);

        stack.Ui.OpenLayers.Clear();
        stack.Network.Disconnect();
        // The old connection has to be gone first, so that the next connect is a real reconnection
        // and takes the lobby decision again, this time with no layer open.
        world.StepUntil(() => !stack.Network.IsConnected, "the disconnect");
        Assert.True(world.Await(stack.ConnectOnline(), "the reconnection"));
        world.StepUntil(() => stack.Network.InLobby, "the lobby is joined once the layer is closed");
    }
}
