using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby;

/// <summary>The lobby screens on one client against the real server, with the fixture's stacks as the other players.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class LobbyOnlineTests
{
    private static NewHomeLayer OpenHome(LobbyWorld w)
    {
        w.Screen.Get<IPlayerManager>().SaveRoomConfig(LobbyWorld.Config());
        var opening = w.Screen.Ui.Layer.Open<NewHomeLayer>();
        w.StepUntil(() => opening.IsCompleted, "home opens");
        return opening.Result ?? throw new InvalidOperationException("home did not open: " + string.Join(" | ", w.Screen.LogLines.TakeLast(15)));
    }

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
        using var w = new LobbyWorld(3);
        w.ConnectAll();
        var room = QuickMatch(w);
        var name = w.Screen.Network.CurrentRoom!.Name;
        Assert.True(w.Screen.Network.IsMasterClient);
        Assert.Equal(10f, room.InputData!.countdown);

        w.StepUntil(() => w[0].Network.LobbyRooms.Any(r => r.Name == name), "the stacks see the room listed");
        foreach (var joiner in new[] { w[0], w[1] }) Assert.True(w.Await(joiner.Network.JoinRoom(name), "a stack joins"));
        w.StepUntil(() => room.Seats.Count == 4 && room.Seats[2].ShownName == w[1].NickName, "the seats show both joiners");
        Assert.Equal([w.Screen.Network.NickName, w[0].NickName, w[1].NickName], room.Seats.Take(3).Select(s => s.ShownName));
        Assert.Equal([false, true, true, false], room.Seats.Select(s => s._kickBtn!.Node.ActiveSelf));
        Assert.False(room._playBtn!.Interactable);

        w.StepUntil(() => room.countdownState == NewRoomLayer.CountdownState.Ended, "the countdown ends");
        Assert.True(room._playBtn.Interactable);
        w.Screen.Game.Click(room._playBtn);
        w.StepUntil(() => w.Screen.IsOpened<TestInGameLayer>(), "the screen client enters the match");
        w.StepUntil(() => new[] { w[0], w[1] }.All(s => Equals(s.Network.CurrentRoom?.CustomProperties["st"], 1)), "the joiners see the start");
        w.StepUntil(() => w[2].Network.LobbyRooms.All(r => r.Name != name), "the started room leaves the lobby");
        Assert.Single(w.Entries.Entered);
    }
}
