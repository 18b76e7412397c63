/*
 * Exercises how players get into rooms: joining by name, creating, join-or-create and random
 * matching, plus the order in which members are numbered. Each test starts its own RoomFixture,
 * connects named clients through it, and drives every request with f.RunAsync, whose boolean says
 * whether the request succeeded. Failures are then read from the client's recorded Log, where the
 * newest line carries the error. State that reaches other members by broadcast is awaited with
 * f.UntilAsync before it is compared.
 */
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class RoomJoinTests
{
    [Theory]
    [InlineData("full", RoomError.RoomFull)]
    [InlineData("closed", RoomError.RoomClosed)]
    [InlineData("missing", RoomError.RoomNotFound)]
    public async Task Joining_a_full_closed_or_missing_room_fails(string kind, RoomError expected)
    {
        await using var f = await RoomFixture.StartAsync();
        var host = await f.ConnectedClientAsync("host");
        // Only the property under test differs between the cases: "full" allows 2 players so that
        // host and second fill it, "closed" clears IsOpen, and "missing" leaves an ordinary room
        // that could be joined.
        var options = new RoomOptions { MaxPlayers = kind == "full" ? (byte)2 : (byte)4, IsOpen = kind != "closed" };
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("r", options)));
        if (kind == "full") Assert.True(await f.RunAsync((await f.ConnectedClientAsync("second")).Client.JoinRoomAsync("r")));

        var late = await f.ConnectedClientAsync("late");
        // In the "missing" case room "r" still exists and has space, so the failure can only come
        // from the unknown name.
        Assert.False(await f.RunAsync(late.Client.JoinRoomAsync(kind == "missing" ? "nope" : "r")));
        // The failure callback has to be the last thing recorded once the request completes; any
        // later callback would make this check fail.
        Assert.Equal($"join failed {expected}", late.Log[^1]);
        Assert.False(late.Client.InRoom);
        Assert.Empty(late.Client.PlayerList);
    }

    [Fact]
    public async Task Creating_a_room_under_a_taken_name_fails_and_an_empty_name_gets_a_unique_one()
    {
        await using var f = await RoomFixture.StartAsync();
        var a = await f.ConnectedClientAsync("a");
        var b = await f.ConnectedClientAsync("b");
        Assert.True(await f.RunAsync(a.Client.CreateRoomAsync("same", new RoomOptions())));
        Assert.False(await f.RunAsync(b.Client.CreateRoomAsync("same", new RoomOptions())));
        Assert.Equal("create failed RoomNameTaken", b.Log[^1]);

        // b's refused creation must leave it able to create again, and both null and the empty
        // string have to lead to a generated name of eight lowercase hex digits.
        Assert.True(await f.RunAsync(b.Client.CreateRoomAsync(null, new RoomOptions())));
        var c = await f.ConnectedClientAsync("c");
        Assert.True(await f.RunAsync(c.Client.CreateRoomAsync("", new RoomOptions())));
        Assert.Matches("^[0-9a-f]{8}$", b.Client.CurrentRoom!.Name);
        Assert.Matches("^[0-9a-f]{8}$", c.Client.CurrentRoom!.Name);
        Assert.NotEqual(b.Client.CurrentRoom.Name, c.Client.CurrentRoom.Name);

        var d = await f.ConnectedClientAsync("d");
        // Five players is over what the server accepts, while rooms for 4 are created elsewhere in
        // these tests.
        Assert.False(await f.RunAsync(d.Client.CreateRoomAsync("big", new RoomOptions { MaxPlayers = 5 })));
        Assert.Equal("create failed InvalidRequest", d.Log[^1]);
    }

    [Fact]
    public async Task Join_or_create_makes_the_room_once_and_joins_it_after()
    {
        await using var f = await RoomFixture.StartAsync();
        var a = await f.ConnectedClientAsync("a");
        var b = await f.ConnectedClientAsync("b");
        Assert.True(await f.RunAsync(a.Client.JoinOrCreateRoomAsync("meet", new RoomOptions())));
        Assert.True(await f.RunAsync(b.Client.JoinOrCreateRoomAsync("meet", new RoomOptions())));
        // Both calls succeed, so the logs tell the two paths apart: a records a creation and then
        // a join as master, b only a join as an ordinary member.
        Assert.True(a.Saw("created meet"));
        Assert.False(b.Saw("created meet"));
        Assert.True(b.Saw("joined meet inRoom=True master=False"));
        Assert.True(a.Saw("joined meet inRoom=True master=True"));
    }

    [Fact]
    public async Task Join_random_takes_an_open_visible_room_whose_properties_match_exactly()
    {
        await using var f = await RoomFixture.StartAsync();
        // Each room gets a host client of its own because a client already in a room cannot create
        // another. The hosts stay connected, so their rooms still have a member when the seeker
        // searches.
        async Task Make(string name, int range, bool open = true, bool visible = true, byte max = 4)
        {
            var host = await f.ConnectedClientAsync(name);
            var options = new RoomOptions { IsOpen = open, IsVisible = visible, MaxPlayers = max, CustomProperties = new PropertyTable { ["r"] = range, ["st"] = 0 } };
            Assert.True(await f.RunAsync(host.Client.CreateRoomAsync(name, options)));
        }
        await Make("ten", 10);
        // The next three rooms all carry r=20 but differ from "twenty" in one respect each, and
        // they are created first, so taking the first room with matching properties would pick a
        // wrong one.
        await Make("closed", 20, open: false);
        await Make("hidden", 20, visible: false);
        await Make("small", 20, max: 2);
        await Make("twenty", 20);

        var seeker = await f.ConnectedClientAsync("seeker");
        // a long 20 is not an int 20
        Assert.False(await f.RunAsync(seeker.Client.JoinRandomRoomAsync(new PropertyTable { ["r"] = 20L }, 0)));
        Assert.Equal("join random failed NoMatchFound", seeker.Log[^1]);
        // The value type is right this time, but no room was made for exactly 3 players: "small"
        // has 2 and "twenty" has 4. A larger room with free places does not count as a match.
        Assert.False(await f.RunAsync(seeker.Client.JoinRandomRoomAsync(new PropertyTable { ["r"] = 20 }, 3)));

        Assert.True(await f.RunAsync(seeker.Client.JoinRandomRoomAsync(new PropertyTable { ["r"] = 20, ["st"] = 0 }, 4)));
        Assert.Equal("twenty", seeker.Client.CurrentRoom!.Name);
    }

    [Fact]
    public async Task Actor_numbers_increase_and_are_never_reused_and_every_client_lists_players_in_that_order()
    {
        await using var f = await RoomFixture.StartAsync();
        var a = await f.ConnectedClientAsync("a");
        var b = await f.ConnectedClientAsync("b");
        var c = await f.ConnectedClientAsync("c");
        Assert.True(await f.RunAsync(a.Client.CreateRoomAsync("r", new RoomOptions())));
        Assert.True(await f.RunAsync(b.Client.JoinRoomAsync("r")));
        Assert.True(await f.RunAsync(c.Client.JoinRoomAsync("r")));
        Assert.True(await f.RunAsync(b.Client.LeaveRoomAsync()));
        // a, b and c received 1, 2 and 3. Number 2 is retired when b leaves, so coming back gives
        // b number 4 and places it after c.
        Assert.True(await f.RunAsync(b.Client.JoinRoomAsync("r")));

        Assert.Equal(4, b.Client.LocalPlayer.ActorNumber);
        // b's own join finishing does not mean that a and c have already processed the news, so
        // their lists are awaited before being compared.
        await f.UntilAsync(() => a.Client.PlayerList.Count == 3 && c.Client.PlayerList.Count == 3);
        foreach (var client in new[] { a, b, c })
        {
            Assert.Equal([1, 3, 4], client.Client.PlayerList.Select(p => p.ActorNumber));
            Assert.Equal(["a", "c", "b"], client.Client.PlayerList.Select(p => p.NickName));
            Assert.Equal([true, false, false], client.Client.PlayerList.Select(p => p.IsMasterClient));
        }
        // Within one client the list holds the very LocalPlayer object. Another client has its own
        // copy, so there only the UserId can be compared.
        Assert.Same(b.Client.LocalPlayer, b.Client.PlayerList[2]);
        Assert.Equal(b.Client.LocalPlayer.UserId, a.Client.PlayerList[2].UserId);
        Assert.StartsWith("player-", a.Client.PlayerList[2].UserId, StringComparison.Ordinal);
    }
}
