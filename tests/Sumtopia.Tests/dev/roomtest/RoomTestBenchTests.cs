/*
 * Tests the room test bench: a lobby scene and a race room that share one NetworkManager2 wrapper
 * around a room client. Open builds a wrapper and lobby for one stack of the world, Connect takes
 * them into the server's lobby, and RaceRoom adds the race room on the same wrapper. Scene loads
 * are not carried out in the two server tests; their names go into lists, which the tests compare.
 * Connect has to come before a room is created or joined.
 */
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Dev.RoomTest;

[Collection(HeadlessHostCollection.Name)]
public sealed class RoomTestBenchTests
{
    /// <summary>One bench client of a stack: its wrapper, its lobby test scene and the scenes it asked to load.</summary>
    private sealed record Bench(NetworkManager2 Harness, NetworkManager Lobby, List<string> Loads, List<string> Lines);

    /// <summary>
    /// Makes the wrapper first because the lobby binds to it. The lists are handed over as
    /// callbacks, so the returned record keeps filling while the test runs.
    /// </summary>
    private static Bench Open(OnlineWorld world, int stack)
    {
        var lines = new List<string>();
        var harness = GameBinding.Create<NetworkManager2>(h => h.Construct(world[stack].Services!.CreateRoomClient(), lines.Add), "bench " + stack);
        var loads = new List<string>();
        var lobby = GameBinding.Create<NetworkManager>(m => m.Bind(harness, loads.Add), "bench lobby " + stack);
        return new Bench(harness, lobby, loads, lines);
    }

    /// <summary>
    /// Joining the lobby needs a finished connection, so each request is followed by stepping the
    /// world until the client reports the new state.
    /// </summary>
    private static void Connect(OnlineWorld world, Bench bench)
    {
        bench.Lobby.Connect();
        world.StepUntil(() => bench.Harness.Client.IsConnected, "the bench connects");
        bench.Lobby.JoinLobby();
        world.StepUntil(() => bench.Harness.Client.InLobby, "the bench is in the lobby");
    }

    /// <summary>
    /// Registers the bench scenes with the current host, then hangs a player list and its container
    /// under the new object before Bind. The tests find a row there straight after this returns, so
    /// the container must be in place by then.
    /// </summary>
    private static RaceManager RaceRoom(Bench bench, List<string> loads)
    {
        RoomTestBench.Register(GameHost.Current!.Scenes);
        return GameBinding.Create<RaceManager>(m =>
        {
            var container = new Node("Players");
            container.SetParent(m.Node);
            m._playerListController = m.Node.AddComponent<PlayerListController>();
            m._playerListController._containerObject = container;
            m.Bind(bench.Harness, loads.Add);
        }, "race room");
    }

    [Fact]
    public void the_lobby_test_scene_loads_by_name_bound_to_the_bench_and_its_buttons_log()
    {
        using var game = new BootGame();
        game.Game.Load(RoomTestBench.LobbySceneName);
        var lobby = game.Game.Get<NetworkManager>();
        Assert.NotNull(lobby.Harness);
        Assert.Same(lobby.Harness, game.Game.Get<NetworkManager2>());

        // Outside a room the button has nothing to leave. Comparing the whole list also shows that
        // nothing was logged before the click.
        game.Game.Click(lobby._leaveRoomBt!);
        Assert.Equal(["Not in room"], lobby.Lines);
        Assert.Equal("Not in room", lobby._logText!.Text);
    }

    [Fact]
    public void only_a_lone_joiner_loads_the_race_room_and_a_second_connect_changes_nothing()
    {
        using var world = OnlineWorld.WithServer(2);
        var (a, b) = (Open(world, 0), Open(world, 1));
        Connect(world, a);
        Connect(world, b);

        // Falls back to the client's own name when the lobby has no name text. This is the value
        // that a second connect under another name must leave alone.
        var nickName = a.Lobby._nickNameText?.Text ?? a.Harness.Client.NickName;
        a.Lobby.Connect();
        a.Harness.ConnectToMaster("Other");
        Assert.Equal(nickName, a.Harness.Client.NickName);
        Assert.Contains("Connected already", a.Lines);

        a.Lobby.CreateRoom();
        world.StepUntil(() => a.Loads.Count > 0, "the lone player loads the race room");
        Assert.Equal([RoomTestBench.RaceRoomSceneName], a.Loads);
        Assert.Contains("Load race room", a.Lobby.Lines);
        Assert.Contains("Created room", a.Lobby.Lines);

        b.Harness.JoinRandomRoom(null, 0);
        world.StepUntil(() => b.Harness.Client.InRoom, "the second player joins");
        // Half a second gives a wrongly requested load time to turn up before the list is checked
        // for being empty.
        world.StepSeconds(0.5f);
        Assert.Empty(b.Loads);
        Assert.Contains("Joined room", b.Lobby.Lines);
        world.StepUntil(() => a.Lines.Contains("Player " + b.Harness.Client.NickName + " entered room"), "the master hears the joiner");
    }

    [Fact]
    public void the_race_room_redraws_on_an_entry_but_not_on_a_leave_and_only_the_master_starts()
    {
        using var world = OnlineWorld.WithServer(2);
        var (a, b) = (Open(world, 0), Open(world, 1));
        Connect(world, a);
        Connect(world, b);
        a.Lobby.CreateRoom();
        world.StepUntil(() => a.Harness.Client.InRoom, "the room is made");
        var aLoads = new List<string>();
        var room = RaceRoom(a, aLoads);
        var rows = room._playerListController!._containerObject!;
        // The room draws its own player at once, with no event from the server.
        Assert.Single(rows.Children);

        b.Harness.JoinRandomRoom(null, 0);
        // Inactive rows are left out of the count, since a child of the container need not be on
        // display.
        world.StepUntil(() => rows.Children.Count(c => c.ActiveSelf) == 2, "the joiner is drawn");
        var joiner = b.Harness.Client.LocalPlayer;
        Assert.Equal([a.Harness.Client.LocalPlayer.UserId, joiner.UserId],
            rows.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<PlayerItemController>()!.UserId));

        // removing a player property is an update with nothing in it
        var seen = new List<PlayerPropertiesUpdateArgs>();
        // Subscribed before the changes are sent, so that neither update can be missed.
        a.Harness.PlayerPropertiesUpdateEvent += (_, e) => seen.Add(e);
        b.Harness.SetPlayerProperties(new PropertyTable { ["Score"] = 3 });
        b.Harness.RemovePlayerProperties(["Score"]);
        // Two updates are due from the joiner, one for the set and one for the removal. Filtering
        // by actor number keeps the master's own updates out of the count.
        world.StepUntil(() => seen.Count(e => e.Target.ActorNumber == joiner.ActorNumber) >= 2, "both updates arrive");
        var last = seen.Last(e => e.Target.ActorNumber == joiner.ActorNumber);
        Assert.True(last.ChangedProps.ContainsKey("Score"));
        // A removal arrives as the key with a null value, so a handler has to tell null from a
        // missing key.
        Assert.Null(last.ChangedProps["Score"]);

        var bLoads = new List<string>();
        var joinerRoom = RaceRoom(b, bLoads);
        // The joiner is not the master: its request ends in a log line and no scene name is
        // recorded.
        joinerRoom.StartMatch();
        Assert.Empty(bLoads);
        Assert.Contains(world.LogLines, l => l.Contains("Only master client can start match"));

        b.Harness.LeaveRoom();
        world.StepUntil(() => world.LogLines.Any(l => l.Contains(" left the room")), "the master hears the leave");
        // The master has already logged the leave, yet both rows are still active, because a leave
        // does not redraw the list.
        Assert.Equal(2, rows.Children.Count(c => c.ActiveSelf));
        world.StepUntil(() => bLoads.Count > 0, "the leaver goes back to the first scene");
        Assert.Equal([RoomTestBench.FirstSceneName], bLoads);

        // The list then holds just the match scene, which also proves that the other player's
        // leave loaded nothing on the master's side.
        room.StartMatch();
        Assert.Equal([RoomTestBench.RaceMatchSceneName], aLoads);
    }
}
