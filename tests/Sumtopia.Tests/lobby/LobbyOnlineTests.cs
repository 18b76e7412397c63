/*
 * Plays the lobby screens of one client against a real server, while the other stacks of
 * LobbyWorld act as players through their network layer. The helpers bring the screen client into
 * a waiting room: QuickMatch from the home screen, JoinStackRoom into stack 0's room, JoinFromList
 * by a row of the room list. The tests then click, send messages or change room properties, and
 * step the world until the effect shows. ConnectAll has to run first, and a room must be listed
 * before the screen client can join it.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine.Testing;
using Sumtopia.Friends;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby;

/// <summary>The lobby screens on one client against the real server, with the fixture's stacks as the other players.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class LobbyOnlineTests
{
    /// <summary>
    /// Saves the shared room configuration before home opens, so the quick match that follows works
    /// from known settings. If opening ends without a layer, the last 15 log lines go into the
    /// exception.
    /// </summary>
    private static NewHomeLayer OpenHome(LobbyWorld w)
    {
        w.Screen.Get<IPlayerManager>().SaveRoomConfig(LobbyWorld.Config());
        var opening = w.Screen.Ui.Layer.Open<NewHomeLayer>();
        w.StepUntil(() => opening.IsCompleted, "home opens");
        return opening.Result ?? throw new InvalidOperationException("home did not open: " + string.Join(" | ", w.Screen.LogLines.TakeLast(15)));
    }

    /// <summary>
    /// Joins a listed room if one fits, otherwise creates one. Callers decide which by what is in
    /// the lobby beforehand.
    /// </summary>
    private static NewRoomLayer QuickMatch(LobbyWorld w)
    {
        var home = OpenHome(w);
        w.Screen.Game.Click(home._playRandomBtn!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomLayer>(), "the waiting room opens");
        return w.Screen.Game.Get<NewRoomLayer>();
    }

    [Fact]
    public void the_screen_client_creates_two_stacks_join_from_the_lobby_and_its_start_reaches_everyone()
    {
        // Two stacks join; the third stays in the lobby to watch the room list.
        using var w = new LobbyWorld(3);
        w.ConnectAll();
        var room = QuickMatch(w);
        var name = w.Screen.Network.CurrentRoom!.Name;
        Assert.True(w.Screen.Network.IsMasterClient);
        // A creator waits for others with a countdown of 10, while a joiner gets 0.
        Assert.Equal(10f, room.InputData!.countdown);

        w.StepUntil(() => w[0].Network.LobbyRooms.Any(r => r.Name == name), "the stacks see the room listed");
        foreach (var joiner in new[] { w[0], w[1] }) Assert.True(w.Await(joiner.Network.JoinRoom(name), "a stack joins"));
        // Seats are filled from server events, so the test waits for the last joiner's name before
        // it compares the rest.
        w.StepUntil(() => room.Seats.Count == 4 && room.Seats[2].ShownName == w[1].NickName, "the seats show both joiners");
        Assert.Equal([w.Screen.Network.NickName, w[0].NickName, w[1].NickName], room.Seats.Take(3).Select(s => s.ShownName));
        // the fourth seat shows the bot entry of its own number
        Assert.Equal(((string)w.Screen.Network.CurrentRoom.CustomProperties[RoomKeys.Bot(3)]!).Split(':')[0], room.Seats[3].ShownName);
        // The master can kick the two joiners, but neither itself in seat 0 nor the bot in seat 3.
        Assert.Equal([false, true, true, false], room.Seats.Select(s => s._kickBtn!.Node.ActiveSelf));
        // the friends service follows who is in the room
        Assert.Equal([w.Screen.Network.NickName, w[0].NickName, w[1].NickName], w.Screen.Game.Get<FriendController>().tempPlayersInRoom);
        Assert.False(room._playBtn!.Interactable);

        w.StepUntil(() => room.countdownState == NewRoomLayer.CountdownState.Ended, "the countdown ends");
        Assert.True(room._playBtn.Interactable);
        w.Screen.Game.Click(room._playBtn);
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the screen client enters the match");
        w.StepUntil(() => new[] { w[0], w[1] }.All(s => Equals(s.Network.CurrentRoom?.CustomProperties["st"], 1)), "the joiners see the start");
        // A lobby listing is visible only to clients outside the room, hence the third stack.
        w.StepUntil(() => w[2].Network.LobbyRooms.All(r => r.Name != name), "the started room leaves the lobby");
        Assert.Single(w.Entries.Entered);
    }

    /// <summary>Stack 0 makes a waiting room of the shared configuration; the screen client joins it by quick match.</summary>
    private static NewRoomLayer JoinStackRoom(LobbyWorld w, GameModes mode = GameModes.Zombie)
    {
        // The configuration and mode are set before CreateRoom, which publishes them with the
        // room.
        w.ConnectAll();
        w[0].GameService.RoomConfig = LobbyWorld.Config();
        w[0].GameService.GameMode = mode;
        Assert.True(w.Await(w[0].Rooms.CreateRoom(), "stack 0 creates a room"));
        var name = w[0].Network.CurrentRoom!.Name;
        // listed before home opens: home starts from the network layer's list
        w.StepUntil(() => w.Screen.Network.LobbyRooms.Any(r => r.Name == name), "the screen client's lobby lists the room");
        var room = QuickMatch(w);
        Assert.Equal(name, w.Screen.Network.CurrentRoom!.Name);
        // Countdown 0 with IsRandom true marks a joiner who came by quick match; IsRandom later
        // decides where a kick leads.
        Assert.Equal((0f, true), (room.InputData!.countdown, room.InputData.IsRandom));
        // The joiner takes the mode from the room, whatever it had chosen before.
        Assert.Equal(mode, w.Screen.GameService.GameMode);
        w.StepUntil(() => room.Seats.Count == 4 && room.Seats[1].ShownName == w.Screen.Network.NickName, "the screen client sits second");
        return room;
    }

    [Fact]
    public void quick_match_joins_a_listed_room_and_the_masters_start_brings_the_joiner_into_the_match()
    {
        using var w = new LobbyWorld(1);
        var room = JoinStackRoom(w);
        // a joiner's countdown is over at once, and only the master may start
        Assert.Equal(NewRoomLayer.CountdownState.Ended, room.countdownState);
        Assert.False(room._playBtn!.Interactable);
        Assert.False(room.waitPlayerTxt!.Node.ActiveSelf);
        // A joiner gets no kick button on any seat.
        Assert.All(room.Seats, s => Assert.False(s._kickBtn!.Node.ActiveSelf));

        // Starting from a stack means doing by hand what the master's start does: close the room,
        // then set its status to InGame. The joiner's screen reacts to the room properties.
        w[0].Network.SetRoomOpen(false);
        w[0].Network.SetRoomProperties(new PropertyTable { [RoomKeys.Status] = (int)RoomStatus.InGame });
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the joiner enters the match");
        Assert.Equal([Sumtopia.Core.Settings.ZombieInGameSceneName], w.Entries.Entered);
    }

    [Fact]
    public void a_kick_from_another_player_changes_nothing_and_the_masters_kick_sends_the_quick_match_player_home()
    {
        using var w = new LobbyWorld(2);
        var room = JoinStackRoom(w);
        Assert.True(w.Await(w[1].Network.JoinRoom(w[0].Network.CurrentRoom!.Name), "stack 1 joins"));
        w.StepUntil(() => room.Seats[2].ShownName == w[1].NickName, "the screen client sees stack 1");

        // The message names the screen client just as a real kick does; the one difference is that
        // its sender is not the master.
        w[1].Network.SendMessage(MsgIds.Kicked, w.Screen.Network.NickName, ReceiverGroup.Others, true);
        // Nothing should happen, so there is no state to wait for; a second is left for the
        // message to arrive and be ignored.
        w.StepSeconds(1f);
        Assert.True(w.Screen.Network.InRoom);
        Assert.True(w.Screen.IsOpened<NewRoomLayer>());

        w[0].Network.SendMessage(MsgIds.Kicked, w.Screen.Network.NickName, ReceiverGroup.Others, true);
        w.StepUntil(() => w.Screen.IsOpened<NewHomeLayer>(), "the kicked player lands home");
        Assert.False(w.Screen.Network.InRoom);
        // Three players less the kicked one leaves the master and stack 1.
        w.StepUntil(() => w[0].Network.PlayerList.Length == 2, "the master sees the kicked player leave");
    }

    [Fact]
    public void when_the_master_leaves_the_screen_client_takes_over_with_play_usable_and_its_name_in_the_lobby()
    {
        using var w = new LobbyWorld(2);
        var room = JoinStackRoom(w);
        var name = w.Screen.Network.CurrentRoom!.Name;
        Assert.False(room._playBtn!.Interactable);
        Assert.True(w.Await(w[0].Network.LeaveRoomUntilConnectedMaster(), "the master leaves"));
        w.StepUntil(() => w.Screen.Network.IsMasterClient, "the screen client becomes master");
        w.StepUntil(() => room.Seats[0].ShownName == w.Screen.Network.NickName, "the seats are rebuilt");
        // The new master inherits a countdown that has already ended, so Play is usable without a
        // further wait.
        Assert.True(room._playBtn.Interactable);
        // Read from stack 1, which never joined: the room keeps its name while its dn property
        // changes to the new host's nickname.
        w.StepUntil(() => w[1].Network.LobbyRooms.Any(r => r.Name == name && Equals(r.CustomProperties["dn"], w.Screen.Network.NickName)),
            "the lobby shows the new host");
    }

    [Fact]
    public void a_joiner_leaving_through_the_quit_popup_after_quick_match_lands_home_and_frees_its_seat()
    {
        using var w = new LobbyWorld(1);
        var room = JoinStackRoom(w);
        // Back only asks at first; the room is left once Yes is clicked in the popup.
        w.Screen.Game.Click(room._backBtn!);
        w.StepUntil(() => w.Screen.Ui.Popup.IsOpened<QuitGamePopup>(), "the quit popup opens");
        w.Screen.Game.Click(w.Screen.Game.Get<QuitGamePopup>()._yesBt!);
        w.StepUntil(() => w.Screen.IsOpened<NewHomeLayer>(), "home opens");
        w.StepUntil(() => w[0].Network.PlayerList.Length == 1, "the master sees the seat freed");
        // Leaving a room goes through a reconnect to the lobby, which can end after home has
        // opened.
        w.StepUntil(() => w.Screen.Network.InLobby, "the screen client is back in the lobby");
    }

    /// <summary>Stack 0 makes a waiting room; the screen client picks it from the room list.</summary>
    private static NewRoomLayer JoinFromList(LobbyWorld w)
    {
        // Unlike JoinStackRoom this goes round the home screen, so IsRandom is false and a kick
        // leads to the room list.
        w.ConnectAll();
        w[0].GameService.RoomConfig = LobbyWorld.Config();
        w[0].GameService.GameMode = GameModes.Climbing;
        Assert.True(w.Await(w[0].Rooms.CreateRoom(), "stack 0 creates a room"));
        var name = w[0].Network.CurrentRoom!.Name;
        var opening = w.Screen.Ui.Layer.Open<NewRoomListLayer>();
        w.StepUntil(() => opening.IsCompleted, "the room list opens");
        var list = opening.Result!;
        // The layer can open before the server's listing arrives, so the row is awaited
        // separately.
        w.StepUntil(() => list.Rows.Any(r => r._roomName == name), "the room list shows the room");
        var row = list.Rows.Single(r => r._roomName == name);
        // A row shows the host's nickname, while _roomName holds the name used for joining.
        Assert.Equal(w[0].NickName, row.roomNameText!.Text);
        w.Screen.Game.Click(row.selectBt!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomLayer>(), "the waiting room opens");
        var room = w.Screen.Game.Get<NewRoomLayer>();
        Assert.Equal((0f, false), (room.InputData!.countdown, room.InputData.IsRandom));
        // The picked room's mode is also written to the player manager.
        Assert.Equal(GameModes.Climbing, w.Screen.Get<IPlayerManager>().GetGameMode());
        return room;
    }

    [Fact]
    public void a_room_picked_from_the_list_starts_with_its_master_and_a_kick_there_lands_on_the_room_list()
    {
        using var w = new LobbyWorld(1);
        JoinFromList(w);
        w[0].Network.SendMessage(MsgIds.Kicked, w.Screen.Network.NickName, ReceiverGroup.Others, true);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomListLayer>(), "the kicked player lands on the room list");
        // The freed room has to be listed again before its row can be clicked a second time.
        w.StepUntil(() => w.Screen.Game.Get<NewRoomListLayer>().Rows.Count == 1, "the list shows the room again");

        // The list layer is fetched anew, because the kick opened it again after the one used for
        // joining.
        w.Screen.Game.Click(w.Screen.Game.Get<NewRoomListLayer>().Rows[0].selectBt!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomLayer>(), "the waiting room opens again");
        w[0].Network.SetRoomOpen(false);
        w[0].Network.SetRoomProperties(new PropertyTable { [RoomKeys.Status] = (int)RoomStatus.InGame });
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the joiner enters the match");
        Assert.Equal([Sumtopia.Core.Settings.ClimbingInGameSceneName], w.Entries.Entered);
    }

    [Fact]
    public void the_friends_screen_keeps_the_countdown_running_and_back_returns_to_the_reopened_room()
    {
        using var w = new LobbyWorld(1);
        w.ConnectAll();
        var room = QuickMatch(w);
        w.StepSeconds(2f);
        w.Screen.Game.Click(room._friendBtn!);
        w.StepUntil(() => w.Screen.IsOpened<FriendLayer>(), "the friends screen opens");
        var friends = w.Screen.Game.Get<FriendLayer>();
        // The countdown began at 10 and two seconds have passed, so about 8 is left; the range
        // allows for frames spent opening screens.
        Assert.InRange(friends.InputData!.countdown, 7f, 8.5f);
        Assert.False(friends.InputData.IsRoomList);
        w.StepSeconds(1f);
        // One more second on the friends screen takes it to about 7, which shows that it runs
        // there too.
        Assert.InRange(friends.countdown, 6f, 7.5f);

        w.Screen.Game.Click(friends._backBtn!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomLayer>(), "back in the waiting room");
        // Going back opens a new layer, so the earlier reference must be replaced before its state
        // is read.
        room = w.Screen.Game.Get<NewRoomLayer>();
        Assert.True(room.InputData!.IsContinued);
        // The trip through the friends screen does not keep the quick match mark.
        Assert.False(room.InputData.IsRandom);
        Assert.Equal(NewRoomLayer.CountdownState.Running, room.countdownState);
        // The room takes over the friends screen's remaining time: near 7, where a restart would
        // show 10.
        Assert.InRange(room.countdownTimer, 5.5f, 7.5f);
        // The player is the room's master here, so coming back leaves the room open to others.
        Assert.True(w.Screen.Network.CurrentRoom!.IsOpen);
        w.StepUntil(() => room.countdownState == NewRoomLayer.CountdownState.Ended, "the carried countdown ends");
        Assert.True(room._playBtn!.Interactable);
    }

    [Fact]
    public void a_character_change_is_seen_on_every_client_and_the_start_closes_an_open_quit_popup()
    {
        using var w = new LobbyWorld(1);
        var room = JoinStackRoom(w, GameModes.Racing);
        // Single demands exactly one free character; the other one is any character that differs
        // from it, so a change is sure to be visible.
        var free = w.Screen.GameService.GetCharacterList().Single(c => c.Price == 0);
        var other = w.Screen.GameService.GetCharacterList().First(c => c.Id != free.Id);

        // the stack's change reaches the screen client's seats
        w[0].Network.SetPlayerProperties(new PropertyTable { ["CharacterId"] = other.Id });
        w.StepUntil(() => room.Seats[0]._charImage!.Sprite == Sumtopia.Engine.Resources.Load<Sumtopia.Engine.Rendering.Sprite>(other.AssetPath),
            "the master's new character shows");
        // and the screen client's own pick reaches the stack
        Sumtopia.Core.Config.SetUnlockCharacter(nameof(GameModes.Racing), other.Id);
        // The unlock was written straight to the configuration, so the selection has to be
        // refreshed before the character can be picked.
        room.UpdateSelectionUi();
        // The screen client sits in seat 1, so this opens its own character choice, and the same
        // index finds it in the stack's PlayerList below.
        w.Screen.Game.Click(room.Seats[1]._skinBtn!);
        w.StepSeconds(0.2f);
        w.Screen.Game.Click(room.CharacterItems.Single(i => i.model.Id == other.Id).button!);
        w.StepUntil(() => Equals(w[0].Network.PlayerList[1].CustomProperties["CharacterId"], other.Id), "the stack sees the pick");
        w.Screen.Game.Click(room.confirmSkinBtn!);

        // The popup is left open on purpose, so that the master's start arrives while it is on
        // screen.
        w.Screen.Game.Click(room._backBtn!);
        w.StepUntil(() => w.Screen.Ui.Popup.IsOpened<QuitGamePopup>(), "the quit popup opens");
        w[0].Network.SetRoomOpen(false);
        w[0].Network.SetRoomProperties(new PropertyTable { [RoomKeys.Status] = (int)RoomStatus.InGame });
        w.StepUntil(() => room.IsLoading, "the start reaches the joiner");
        // While the match loads, Back is locked, so the joiner cannot leave halfway through the
        // start.
        Assert.False(room._backBtn!.Interactable);
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the joiner enters the match");
        Assert.Null(w.Screen.Ui.Popup.GetView<QuitGamePopup>());
        Assert.True(w.Screen.Network.InRoom);
    }

    [Fact]
    public void a_joiner_coming_back_to_a_room_that_has_closed_leaves_it_for_the_room_list()
    {
        using var w = new LobbyWorld(1);
        var room = JoinStackRoom(w);
        w.Screen.Game.Click(room._friendBtn!);
        w.StepUntil(() => w.Screen.IsOpened<FriendLayer>(), "the friends screen opens");
        // Closed while the joiner is on the friends screen, so the change is noticed only when it
        // goes back.
        w[0].Network.SetRoomOpen(false);
        w.StepUntil(() => w.Screen.Network.CurrentRoom is { IsOpen: false }, "the joiner sees the room closed");
        // back with the room reused: a joiner does not reopen it
        var back = w.Screen.Game.Get<FriendLayer>().Back();
        w.StepUntil(() => w.Screen.IsOpened<NewRoomListLayer>(), "the room list opens");
        Assert.False(w.Screen.Network.InRoom);
        // Seen from the master's side: the joiner's return has not opened the room again.
        Assert.False(w[0].Network.CurrentRoom!.IsOpen);
        // Back is a task; waiting for it as well keeps the world from being disposed while it
        // still runs.
        w.StepUntil(() => w[0].Network.PlayerList.Length == 1 && back.IsCompleted, "the master sees the joiner go");
    }

    [Fact]
    public void the_masters_kick_reaches_the_friends_screen_and_back_then_goes_home()
    {
        using var w = new LobbyWorld(1);
        var room = JoinStackRoom(w);
        w.Screen.Game.Click(room._friendBtn!);
        w.StepUntil(() => w.Screen.IsOpened<FriendLayer>(), "the friends screen opens");
        w[0].Network.SendMessage(MsgIds.Kicked, w.Screen.Network.NickName, ReceiverGroup.Others, true);
        w.StepUntil(() => !w.Screen.Network.InRoom, "the kicked player leaves the room");
        // A kick takes the player out of the room but does not change the screen here, unlike in
        // the waiting room.
        Assert.True(w.Screen.IsOpened<FriendLayer>());
        // With no room to return to, Back leads home.
        var back = w.Screen.Game.Get<FriendLayer>().Back();
        w.StepUntil(() => back.IsCompleted && w.Screen.IsOpened<NewHomeLayer>(), "Back goes home");
    }
}
