/*
 * Checks what a client in the lobby is told about rooms, and how the client moves between lobby,
 * room and master server. Updates arrive as a full list followed by changes, which RoomTestClient
 * keeps in RoomLists and replays in MergedRoomList. Tests wait for an expected state with
 * f.UntilAsync. To show that nothing was sent, they note the number of updates, let the fixture
 * settle and compare the count again.
 */
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class RoomLobbyTests
{
    /// <summary>
    /// BOT_1 is a room property that is deliberately absent from LobbyKeys, so a lobby entry should
    /// show four of the five properties.
    /// </summary>
    private static RoomOptions WaitingRoom(string host, int range, bool visible = true) => new()
    {
        IsVisible = visible,
        CustomProperties = new PropertyTable { ["st"] = 0, ["r"] = range, ["dn"] = host, ["gm"] = 3, ["BOT_1"] = "Ann:2" },
        LobbyKeys = ["st", "r", "dn", "gm"],
    };

    [Fact]
    public async Task The_lobby_follows_rooms_as_they_fill_close_and_empty()
    {
        await using var f = await RoomFixture.StartAsync();
        var watcher = await f.ConnectedClientAsync("watcher");
        Assert.True(await f.RunAsync(watcher.Client.JoinLobbyAsync()));
        Assert.True(watcher.Saw("joined lobby inLobby=True"));
        // The list comes as a callback of its own, so it is awaited separately from the join. It
        // must arrive even when there are no rooms, as an empty list.
        await f.UntilAsync(() => watcher.RoomLists.Count == 1, "the full list");
        Assert.Empty(watcher.RoomLists[0]);

        var host = await f.ConnectedClientAsync("host");
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("room-a", WaitingRoom("host", 20))));
        // The host is still in room-a, so this creation has to be refused; the hidden room
        // therefore needs a second client.
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("room-h", WaitingRoom("host", 10, visible: false))) is false, "already in a room");
        var hider = await f.ConnectedClientAsync("hider");
        Assert.True(await f.RunAsync(hider.Client.CreateRoomAsync("room-h", WaitingRoom("hider", 10, visible: false))));

        await f.UntilAsync(() => watcher.MergedRoomList().ContainsKey("room-a"), "room-a listed");
        var entry = watcher.MergedRoomList()["room-a"];
        Assert.Equal(1, entry.PlayerCount);
        Assert.Equal(4, entry.MaxPlayers);
        // only the lobby keys travel to the lobby
        Assert.Equal(new PropertyTable { ["st"] = 0, ["r"] = 20, ["dn"] = "host", ["gm"] = 3 }, entry.CustomProperties);

        var guest = await f.ConnectedClientAsync("guest");
        Assert.True(await f.RunAsync(guest.Client.JoinRoomAsync("room-a")));
        await f.UntilAsync(() => watcher.MergedRoomList()["room-a"].PlayerCount == 2, "the second player counted");

        host.Client.SetRoomProperties(new PropertyTable { ["st"] = 1 });
        await f.UntilAsync(() => Equals(watcher.MergedRoomList()["room-a"].CustomProperties["st"], 1), "status change listed");

        var updates = watcher.RoomLists.Count;
        host.Client.SetRoomProperties(new PropertyTable { ["BOT_2"] = "Bob:1" });
        // The host's echoes are the st change and then BOT_2, so a count of 2 shows that the
        // server has handled the second one. Only after that does settling prove that the lobby
        // was not notified about a key it does not carry.
        await f.UntilAsync(() => host.RoomChanges.Count == 2);
        await f.SettleAsync();
        Assert.Equal(updates, watcher.RoomLists.Count);

        Assert.True(host.Client.SetRoomOpen(false));
        await f.UntilAsync(() => !watcher.MergedRoomList().ContainsKey("room-a"), "closed room removed");
        // The removal travels as an update of its own with a single entry whose player count is 0,
        // although host and guest are both still inside.
        Assert.Equal(0, watcher.RoomLists[^1].Single().PlayerCount);
        await f.UntilAsync(() => guest.Client.CurrentRoom!.IsOpen == false, "the flag reaching the members");

        Assert.True(host.Client.SetRoomOpen(true));
        await f.UntilAsync(() => watcher.MergedRoomList().ContainsKey("room-a"), "reopened room listed again");

        // a newcomer to the lobby gets the whole list at once
        var late = await f.ConnectedClientAsync("late");
        Assert.True(await f.RunAsync(late.Client.JoinLobbyAsync()));
        await f.UntilAsync(() => late.RoomLists.Count == 1);
        // The hidden room-h still has its creator in it at this point, so its absence here comes
        // from the visibility flag and not from being empty.
        Assert.Equal(["room-a"], late.RoomLists[0].Select(r => r.Name));

        Assert.True(await f.RunAsync(guest.Client.LeaveRoomAsync()));
        await f.UntilAsync(() => watcher.MergedRoomList()["room-a"].PlayerCount == 1);
        Assert.True(await f.RunAsync(host.Client.LeaveRoomAsync()));
        await f.UntilAsync(() => !watcher.MergedRoomList().ContainsKey("room-a"), "empty room removed");
        await f.UntilAsync(() => late.MergedRoomList().Count == 0);

        // Searches every update received and not the merged result, so even a hidden room that was
        // listed briefly and then removed would be caught.
        Assert.DoesNotContain(watcher.RoomLists.SelectMany(l => l), r => r.Name == "room-h");
    }

    [Fact]
    public async Task Leaving_a_room_ends_on_the_master_server_and_leaving_the_lobby_stops_the_list()
    {
        await using var f = await RoomFixture.StartAsync();
        var player = await f.ConnectedClientAsync("p");
        Assert.True(await f.RunAsync(player.Client.JoinLobbyAsync()));
        Assert.True(await f.RunAsync(player.Client.CreateRoomAsync(null, new RoomOptions())));
        // Entering a room ends lobby membership without a call to LeaveLobbyAsync.
        Assert.False(player.Client.InLobby);
        Assert.True(await f.RunAsync(player.Client.LeaveRoomAsync()));
        // The first "master" line comes from the initial connection. The second follows the room
        // exit, possibly after LeaveRoomAsync has completed, hence the wait.
        await f.UntilAsync(() => player.Log.Count(l => l.StartsWith("master", StringComparison.Ordinal)) == 2, "connected to master again");
        Assert.Equal("left room inRoom=False", player.Log[^2]);
        Assert.Equal("master connected=True inRoom=False", player.Log[^1]);

        Assert.True(await f.RunAsync(player.Client.JoinLobbyAsync()));
        Assert.True(await f.RunAsync(player.Client.LeaveLobbyAsync()));
        Assert.True(player.Saw("left lobby inLobby=False"));
        // Counted after the lobby was left, so any update caused by the other client's new room
        // would raise it.
        var lists = player.RoomLists.Count;
        var other = await f.ConnectedClientAsync("o");
        Assert.True(await f.RunAsync(other.Client.CreateRoomAsync("x", new RoomOptions())));
        await f.SettleAsync();
        Assert.Equal(lists, player.RoomLists.Count);
    }

    [Fact]
    public async Task A_change_that_arrives_with_the_full_list_is_applied_after_it()
    {
        await using var f = await RoomFixture.StartAsync();
        var host = await f.ConnectedClientAsync("host");
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("room-a", WaitingRoom("host", 20))));
        var watcher = await f.ConnectedClientAsync("watcher");

        // the full list and the room's removal reach the client before its next frame
        var joining = watcher.Client.JoinLobbyAsync();
        await Until(() => f.MainThread.Pending >= 1);
        Assert.True(host.Client.SetRoomOpen(false));
        await Until(() => f.MainThread.Pending >= 3); // the lobby list, the host's flag echo, the watcher's delta
        Assert.True(await f.RunAsync(joining));
        await f.SettleAsync();

        // The full list must come out first and the removal second. In the opposite order the
        // removal would find nothing to delete and the full list would then leave a closed room-a
        // listed.
        Assert.Equal(2, watcher.RoomLists.Count);
        Assert.Equal("room-a", Assert.Single(watcher.RoomLists[0]).Name);
        Assert.Empty(watcher.MergedRoomList());
    }

    /// <summary>
    /// Polls every 5 ms for up to 10 seconds and does nothing else. Since it never runs the queued
    /// main-thread work, the Pending count can build up while it waits.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            await Task.Delay(5);
        }
    }
}
