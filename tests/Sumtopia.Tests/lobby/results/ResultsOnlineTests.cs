/*
 * Runs the results screen and the leaderboard over a real server, where one screen client plays
 * beside network stacks that act as the other players. LobbyWorld owns them all, and its StepUntil
 * and Await move the whole world forward until a condition or a task is done. QuickMatch brings
 * the screen client into a waiting room, StartMatch lets a stack start the match as master, and
 * OnlineResults supplies the outcome. Changes reach other clients through the server, so a test
 * waits until one side has seen a change before the next action relies on it.
 */
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Lobby.Room;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Online.Codec;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby.Results;

/// <summary>The results screen on one client against the real server, with the fixture's stacks as the other players.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class ResultsOnlineTests
{
    /// <summary>
    /// Presses random play on the home screen. This joins an open room if the lobby lists a
    /// suitable one and otherwise creates one, so the caller decides by what exists beforehand
    /// whether the screen client becomes master.
    /// </summary>
    private static NewRoomLayer QuickMatch(LobbyWorld w)
    {
        w.Screen.Get<IPlayerManager>().SaveRoomConfig(LobbyWorld.Config());
        var home = w.Await(w.Screen.Ui.Layer.Open<NewHomeLayer>(), "home opens")!;
        w.StepSeconds(1.1f);
        w.Screen.Game.Click(home._playRandomBtn!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomLayer>(), "the waiting room opens");
        return w.Screen.Game.Get<NewRoomLayer>();
    }

    /// <summary>
    /// The local row carries the client's network nickname and the others read Seat0 to Seat3 by
    /// index. Scores fall from 40 to 37, so the rows are already in ranking order for a game where
    /// more is better.
    /// </summary>
    private static EndGameLayerInput OnlineResults(LobbyWorld w, int mine) => new()
    {
        PlayerResults =
        [
            .. Enumerable.Range(0, 4).Select(k => new PlayerResult
            {
                PlayerName = k == mine ? w.Screen.Network.NickName : "Seat" + k,
                CharacterId = 1,
                Score = 40 - k,
                ScoreDisplayText = (40 - k).ToString(),
                IsMine = k == mine,
                CountAnswerTrue = 6,
            }),
        ],
        CountAnswerTrue = 6,
        CountAnswer = 8,
        Range = 10,
        IsOfflineGame = false,
    };

    /// <summary>
    /// Does what a master does at the start: closes the room to newcomers, then publishes the
    /// InGame status. The screen client enters the match in response, so it must already be in the
    /// room.
    /// </summary>
    private static void StartMatch(LobbyWorld w, GameStack master)
    {
        master.Network.SetRoomOpen(false);
        master.Network.SetRoomProperties(new PropertyTable { [RoomKeys.Status] = (int)RoomStatus.InGame });
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the screen client enters the match");
    }

    [Fact]
    public void a_non_master_is_out_of_the_room_when_its_results_are_ready_and_continue_lists_the_masters_reopened_room()
    {
        using var w = new LobbyWorld(1);
        w.ConnectAll();
        w[0].GameService.RoomConfig = LobbyWorld.Config();
        w[0].GameService.GameMode = GameModes.BasketBall;
        Assert.True(w.Await(w[0].Rooms.CreateRoom(), "stack 0 creates a room"));
        var name = w[0].Network.CurrentRoom!.Name;
        // Random play can only join what the lobby lists. Without this wait the screen client
        // could create a room of its own and become its master.
        w.StepUntil(() => w.Screen.Network.LobbyRooms.Any(r => r.Name == name), "the screen client's lobby lists the room");
        QuickMatch(w);
        Assert.Equal(name, w.Screen.Network.CurrentRoom!.Name);
        StartMatch(w, w[0]);

        // The world's own StepUntil is passed in so that the server and the stacks keep running
        // while the match ends; the screen client needs them to leave the room.
        var results = TestMatchEntries.EndMatch(w.Screen, OnlineResults(w, 1), w.StepUntil);
        Assert.False(w.Screen.Network.InRoom);
        Assert.True(results._leaderboardBt!.Node.ActiveSelf);
        // At range 10 a correct answer is worth half a coin, so 6 answers give 3.
        Assert.Equal(6 / 2, results.valueReward);
        // the master reopens the room for another match
        w.StepUntil(() => w[0].Network.PlayerList.Length == 1, "the master sees the screen client gone");
        w[0].Network.SetRoomProperties(new PropertyTable { [RoomKeys.Status] = (int)RoomStatus.Waiting });
        w[0].Network.SetRoomOpen(true);

        w.Screen.Game.Click(results._continueBt!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomListLayer>(), "continue opens the room list");
        var list = w.Screen.Game.Get<NewRoomListLayer>();
        w.StepUntil(() => list.Rows.Any(r => r._roomName == name), "the reopened room is listed");
        // Continue must also have unloaded the match scene, even though it led to the room list
        // and not to a waiting room.
        Assert.Null(w.Screen.Game.Scenes.GetSceneByName(Sumtopia.Core.Settings.BasketBallInGameSceneName));
    }

    [Fact]
    public void a_master_continues_into_the_same_room_reopened_and_listed_and_a_stack_joins_it_again()
    {
        using var w = new LobbyWorld(2);
        w.ConnectAll();
        // No stack has made a room, so random play creates one and the screen client is its
        // master.
        var room = QuickMatch(w);
        var name = w.Screen.Network.CurrentRoom!.Name;
        w.StepUntil(() => w[0].Network.LobbyRooms.Any(r => r.Name == name), "the stacks see the room");
        Assert.True(w.Await(w[0].Network.JoinRoom(name), "stack 0 joins"));
        // Play is usable after the countdown has ended and the button has been enabled; a click
        // before that would not start the match.
        w.StepUntil(() => room.countdownState == NewRoomLayer.CountdownState.Ended && room._playBtn!.Interactable, "Play is usable");
        w.Screen.Game.Click(room._playBtn!);
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the screen client enters the match");
        // Stack 1 stays in the lobby throughout. Seeing the room disappear first proves that its
        // later return comes from Continue and is not an old entry.
        w.StepUntil(() => w[1].Network.LobbyRooms.All(r => r.Name != name), "the started room leaves the lobby");
        // the joiner's own results take it out of the room
        Assert.True(w.Await(w[0].Network.LeaveRoomUntilConnectedMaster(), "stack 0 leaves"));

        var results = TestMatchEntries.EndMatch(w.Screen, OnlineResults(w, 0), w.StepUntil);
        // Unlike a non-master, the master is still in its room when the results are ready, which
        // is what lets Continue reuse it.
        Assert.True(w.Screen.Network.InRoom);
        Assert.True(w.Screen.Network.IsMasterClient);
        w.Screen.Game.Click(results._continueBt!);
        w.StepUntil(() => w.Screen.IsOpened<NewRoomLayer>(), "continue reopens the waiting room");
        var again = w.Screen.Game.Get<NewRoomLayer>();
        Assert.True(again.InputData!.IsContinued);
        Assert.Equal(name, w.Screen.Network.CurrentRoom!.Name);
        // The status is stored as a boxed int, so it is compared through Equals; the operator ==
        // would not compile between an object and a number.
        w.StepUntil(() => w.Screen.Network.CurrentRoom!.IsOpen && Equals(w.Screen.Network.CurrentRoom.CustomProperties[RoomKeys.Status], 0), "the room is waiting and open");
        w.StepUntil(() => w[1].Network.LobbyRooms.Any(r => r.Name == name && r.PlayerCount > 0), "the stacks' lobby lists the room again");
        Assert.True(w.Await(w[1].Network.JoinRoom(name), "stack 1 joins again"));
        // The waiting room shows four seats however many players are present. The joiner must
        // appear in the second one, after the master.
        w.StepUntil(() => again.Seats.Count == 4 && again.Seats[1].ShownName == w[1].NickName, "the joiner takes a seat");
    }

    [Fact]
    public void the_leaderboard_shows_what_three_accounts_posted_in_the_backends_order_with_the_local_row_coloured()
    {
        using var w = new LobbyWorld(2);
        w.ConnectAll();
        var screenBackend = w.Screen.Get<IBackendClient>();
        var me = w.Screen.Get<IPlayerManager>().GetNickName(false);
        // The accounts are listed as 25, 31 and 12, out of ranking order, so the expected 31, 25,
        // 12 can only come from sorting by value.
        var accounts = new (IBackendClient Backend, string UserId, string Name, int Value)[]
        {
            (w[0].Services!.Backend, w[0].UserId, w[0].NickName, 25),
            (screenBackend, w.Screen.Store.GetString(PlayerManager.UserIdKey), me, 31),
            (w[1].Services!.Backend, w[1].UserId, w[1].NickName, 12),
        };
        foreach (var (backend, userId, displayName, value) in accounts)
        {
            // An account may already be logged in by the time the test gets here, so the login is
            // made just where it is missing. It has to come before the name and the scores, which
            // are posted for the logged-in account.
            if (!backend.IsLoggedIn) Assert.True(w.Await(backend.LoginAsync(userId), "login").IsSuccess);
            Assert.True(w.Await(backend.UpdateDisplayNameAsync(displayName), "display name").IsSuccess);
            Assert.True(w.Await(backend.UpdateStatisticsAsync([new StatisticUpdate("Basketball_Daily", value), new StatisticUpdate("Basketball_Weekly", value)]), "post").IsSuccess);
        }

        w.Screen.GameService.GameMode = GameModes.BasketBall;
        var popup = w.Await(w.Screen.Ui.Popup.Open<RacingLeaderboardPopup>(), "the leaderboard opens")!;
        // The weekly answer alone reveals both lists, so the daily rows can arrive later and need
        // a condition of their own.
        w.StepUntil(() => popup.weeklyLeaderboardController!.IsRevealed && popup.dailyLeaderboardController!.Rows.Count == 3, "both lists arrive");

        foreach (var list in new[] { popup.dailyLeaderboardController!, popup.weeklyLeaderboardController! })
        {
            Assert.Equal([me, w[0].NickName, w[1].NickName], list.Rows.Select(r => r.nickNameText!.Text));
            Assert.Equal(["31", "25", "12"], list.Rows.Select(r => r.scoreText!.Text));
            Assert.Equal([EndGameLayer.MineColor, EndGameLayer.OtherColor, EndGameLayer.OtherColor], list.Rows.Select(r => r.nickNameText!.Color));
        }
    }
}
