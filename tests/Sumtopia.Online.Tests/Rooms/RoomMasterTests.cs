/*
 * Covers the master client's role in a room: who inherits it, which changes are reserved for it,
 * and how property changes spread to the members. Each test builds a room with several recorded
 * clients, acts through one of them and then waits until the effect shows in the others' logs or
 * room state. Both the order of log lines and the merged property tables are checked, because
 * members have to end up with the same view.
 */
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class RoomMasterTests
{
    /// <summary>
    /// The three cases end the master's membership by an orderly leave, by disposing the client,
    /// and by a client that stays open but stops its keep-alives. The remaining members must see
    /// the same result each time.
    /// </summary>
    [Theory]
    [InlineData("leave")]
    [InlineData("drop")]
    [InlineData("silence")]
    public async Task When_the_master_goes_the_lowest_remaining_actor_becomes_master(string how)
    {
        await using var f = await RoomFixture.StartAsync();
        var master = await f.ConnectedClientAsync("a", keepAlive: 0.5f);
        var b = await f.ConnectedClientAsync("b");
        var c = await f.ConnectedClientAsync("c");
        Assert.True(await f.RunAsync(master.Client.CreateRoomAsync("r", new RoomOptions())));
        Assert.True(await f.RunAsync(b.Client.JoinRoomAsync("r")));
        Assert.True(await f.RunAsync(c.Client.JoinRoomAsync("r")));
        // b comes back with a higher number than c, so c is now the lowest after the master
        Assert.True(await f.RunAsync(b.Client.LeaveRoomAsync()));
        // The numbers are now a=1, c=3 and b=4. Without this step the oldest remaining connection
        // and the lowest remaining number would both belong to b, and the test could not tell the
        // two rules apart.
        Assert.True(await f.RunAsync(b.Client.JoinRoomAsync("r")));
        // c must know all three players before the master goes, or its "left a" line would report
        // a different count from the one expected below.
        await f.UntilAsync(() => c.Client.PlayerList.Count == 3);

        switch (how)
        {
            case "leave":
                Assert.True(await f.RunAsync(master.Client.LeaveRoomAsync()));
                break;
            case "drop":
                // Disposing the test client also ends its recording, so the master's log cannot be
                // consulted in this case.
                master.Dispose();
                break;
            case "silence":
                ((RoomClient)master.Client).SuspendKeepAlive();
                break;
        }

        foreach (var remaining in new[] { b, c })
        {
            // The comparison yields True for c and False for b, so the expected lines are "master
            // c me=True" on c and "master c me=False" on b.
            await f.UntilAsync(() => remaining.Saw("master c me=" + (remaining == c)), "the hand-over on " + remaining.Client.NickName);
            var leftAt = remaining.Log.IndexOf("left a players=2");
            // IndexOf gives -1 for a missing line, which would count as earlier than anything, so
            // its presence is checked as well.
            Assert.True(leftAt >= 0 && leftAt < remaining.Log.IndexOf("master c me=" + (remaining == c)), "the leave comes before the switch");
            Assert.Equal(["c", "b"], remaining.Client.PlayerList.Select(p => p.NickName));
        }
        Assert.True(c.Client.IsMasterClient);
        Assert.False(b.Client.IsMasterClient);
        // Only the silent client is expected to be disconnected while still being recorded: the
        // one that left stays connected, and the dropped one has no subscriptions any more.
        if (how == "silence")
        {
            await f.UntilAsync(() => master.Saw("disconnected TimedOut"), "the silent client told why");
            Assert.False(master.Client.InRoom);
            Assert.False(master.Client.IsConnected);
        }

        // the new master may now send master-only codes
        Assert.True(c.Client.RaiseEvent(4, new object?[] { 1L, 10, 20 }, ReceiverGroup.All, true));
        await f.UntilAsync(() => b.Events.Any(e => e.Code == 4));
    }

    [Fact]
    public async Task Property_changes_are_merged_and_echoed_to_every_member_the_setter_included()
    {
        await using var f = await RoomFixture.StartAsync();
        var host = await f.ConnectedClientAsync("host");
        // Set before the host is in any room, so the values have to be kept by the client and
        // handed over when it enters one.
        host.Client.SetPlayerProperties(new PropertyTable { ["Score"] = 0, ["CharacterId"] = 2, ["State"] = 0 });
        var options = new RoomOptions { CustomProperties = new PropertyTable { ["st"] = 0, ["dn"] = "host", ["BOT_1"] = "Ann:3" } };
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("r", options)));
        var guest = await f.ConnectedClientAsync("guest");
        guest.Client.SetPlayerProperties(new PropertyTable { ["CharacterId"] = 7, ["State"] = 0 });
        Assert.True(await f.RunAsync(guest.Client.JoinRoomAsync("r")));
        await f.UntilAsync(() => host.Client.PlayerList.Count == 2);

        // properties set before joining arrive with the player
        Assert.Equal(7, host.Client.PlayerList[1].CustomProperties["CharacterId"]);
        Assert.Equal(2, guest.Client.PlayerList[0].CustomProperties["CharacterId"]);
        Assert.Equal("Ann:3", guest.Client.CurrentRoom!.CustomProperties["BOT_1"]);

        Assert.True(guest.Client.SetPlayerProperties(new PropertyTable { ["State"] = 1 }));
        Assert.True(host.Client.SetRoomProperties(new PropertyTable { ["st"] = 1, ["BOT_1"] = null }));
        foreach (var member in new[] { host, guest })
        {
            // Waiting for exactly one change of each kind also shows that the properties brought
            // along when joining were not reported as changes.
            await f.UntilAsync(() => member.PlayerChanges.Count == 1 && member.RoomChanges.Count == 1);
            var change = member.PlayerChanges.Single();
            Assert.Equal("guest", change.Player.NickName);
            // The update carries only the key that was set, while the player holds the merged
            // result: CharacterId 7 is kept and State goes from 0 to 1. In the room table, st
            // changes, dn stays, and the null takes BOT_1 away.
            Assert.Equal(new PropertyTable { ["State"] = 1 }, change.ChangedProperties);
            Assert.Equal(new PropertyTable { ["CharacterId"] = 7, ["State"] = 1 }, change.Player.CustomProperties);
            Assert.Equal(new PropertyTable { ["st"] = 1, ["dn"] = "host" }, member.Client.CurrentRoom!.CustomProperties);
        }
        // For the setter, the echo refers to its existing LocalPlayer object and not to a second
        // copy.
        Assert.Same(guest.Client.LocalPlayer, guest.PlayerChanges.Single().Player);
    }

    [Fact]
    public async Task Only_the_master_changes_the_room_status_and_flags_and_a_refused_member_stays_connected()
    {
        await using var f = await RoomFixture.StartAsync();
        var host = await f.ConnectedClientAsync("host");
        var options = new RoomOptions { CustomProperties = new PropertyTable { ["st"] = 0, ["dn"] = "host" } };
        Assert.True(await f.RunAsync(host.Client.CreateRoomAsync("r", options)));
        var guest = await f.ConnectedClientAsync("guest");
        Assert.True(await f.RunAsync(guest.Client.JoinRoomAsync("r")));
        await f.UntilAsync(() => host.Client.PlayerList.Count == 2);

        // Return values are ignored for these three calls, since the refusal is judged by the
        // host's room state and the server log.
        guest.Client.SetRoomProperties(new PropertyTable { ["st"] = 1, ["dn"] = "guest" });
        guest.Client.SetRoomOpen(false);
        guest.Client.SetRoomVisible(false);
        // An ordinary member may change dn on its own, so this acts as a marker. Once the host
        // sees it, the three earlier requests from the same client have been dealt with, and their
        // lack of effect can be checked without a fixed delay.
        guest.Client.SetRoomProperties(new PropertyTable { ["dn"] = "marker" });
        await f.UntilAsync(() => Equals(host.Client.CurrentRoom!.CustomProperties["dn"], "marker"));
        Assert.Equal(0, host.Client.CurrentRoom!.CustomProperties["st"]);
        Assert.True(host.Client.CurrentRoom.IsOpen && host.Client.CurrentRoom.IsVisible);
        Assert.True(f.Logs.Contains("the room status is for the master client only"));
        // further refusals from the same session within the report interval are counted, not logged

        Assert.True(host.Client.SetRoomProperties(new PropertyTable { ["st"] = 1 }));
        host.Client.SetRoomOpen(false);
        // The same two changes go through when the master sends them, so it was the sender and not
        // the request that caused the refusals.
        await f.UntilAsync(() => Equals(guest.Client.CurrentRoom!.CustomProperties["st"], 1) && !guest.Client.CurrentRoom.IsOpen);
        Assert.True(guest.Client.IsConnected);
    }
}
