/*
 * Checks how room events and properties travel through a real server: ordering, receiver groups,
 * master-only codes, value encoding, refusal of bad requests and rate limiting. RoomOfAsync
 * usually sets the scene, and the first client, having created the room, is its master. Received
 * events pile up in each client's Events while the fixture pumps the shared main thread. As
 * delivery is asynchronous, tests wait for a count or for a marker event before they compare.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public class RoomEventTests
{
    /// <summary>
    /// Clients enter one after another, so index 0 creates the room and is master, and the others
    /// join an existing room. The array order is therefore the order of entry.
    /// </summary>
    private static async Task<RoomTestClient[]> RoomOfAsync(RoomFixture f, int count, string room = "r")
    {
        var clients = new RoomTestClient[count];
        for (var i = 0; i < count; i++)
        {
            clients[i] = await f.ConnectedClientAsync("p" + i);
            var joined = i == 0 ? clients[i].Client.CreateRoomAsync(room, new RoomOptions()) : clients[i].Client.JoinRoomAsync(room);
            Assert.True(await f.RunAsync(joined));
        }
        // A client's own join completing does not mean the earlier members have heard of it, so
        // wait until every client lists everyone before any events are sent.
        await f.UntilAsync(() => clients.All(c => c.Client.PlayerList.Count == count));
        return clients;
    }

    [Fact]
    public async Task Every_member_receives_the_room_events_in_one_order_with_the_sender_stamped()
    {
        await using var f = await RoomFixture.StartAsync();
        var clients = await RoomOfAsync(f, 4);
        const int perClient = 40;
        for (var i = 0; i < perClient; i++)
        {
            // The content carries the round number and the sender's own actor number, so the
            // receiver can check both the order and the sender the server stamped.
            foreach (var c in clients) Assert.True(c.Client.RaiseEvent(1, new object?[] { i, c.Client.LocalPlayer.ActorNumber }, ReceiverGroup.All, true));
            // let the sends of different clients interleave on the server
            if (i % 10 == 0) await Task.Delay(2);
        }
        // Four senders with 40 events each give 160 per client, the sender's own included because
        // the group is All.
        await f.UntilAsync(() => clients.All(c => c.Events.Count == 4 * perClient), "every event everywhere");

        // The order between senders is not predictable, so the first client's sequence of sender
        // and round serves as the reference. The others must match it exactly, whatever it is.
        var reference = clients[0].Events.Select(e => (e.Sender, (int)((object?[])e.Content!)[0]!)).ToList();
        foreach (var c in clients)
        {
            Assert.Equal(reference, c.Events.Select(e => (e.Sender, (int)((object?[])e.Content!)[0]!)));
            Assert.All(c.Events, e => Assert.Equal(e.Sender, (int)((object?[])e.Content!)[1]!));
        }
        // each sender's own events keep their order
        foreach (var sender in clients.Select(c => c.Client.LocalPlayer.ActorNumber))
            Assert.Equal(Enumerable.Range(0, perClient), reference.Where(r => r.Sender == sender).Select(r => r.Item2));
    }

    [Fact]
    public async Task Many_rooms_sending_at_once_keep_one_order_per_room_and_give_every_sender_its_own_copy()
    {
        await using var f = await RoomFixture.StartAsync();
        const int roomCount = 12;
        const int perClient = 40;
        var rooms = new List<RoomTestClient[]>();
        // Each room needs its own name, since the first client of each group creates it on the
        // same server.
        for (var r = 0; r < roomCount; r++) rooms.Add(await RoomOfAsync(f, 4, "busy-" + r));
        var everyone = rooms.SelectMany(room => room).ToArray();

        // every client of every room sends before anything is read back, so the server fans out many rooms at once
        for (var i = 0; i < perClient; i++)
        {
            for (var r = 0; r < roomCount; r++)
            {
                // The room index is added as a third element so that an event reaching the wrong
                // room can be recognised.
                foreach (var c in rooms[r]) Assert.True(c.Client.RaiseEvent(1, new object?[] { i, c.Client.LocalPlayer.ActorNumber, r }, ReceiverGroup.All, true));
            }
        }
        await f.UntilAsync(() => everyone.All(c => c.Events.Count == 4 * perClient), "every event everywhere");
        // The wait ends at exactly 160 events per client. Pumping a little longer gives surplus or
        // stray events time to arrive, and they would then break the comparisons below.
        await f.SettleAsync();

        foreach (var (room, r) in rooms.Select((room, r) => (room, r)))
        {
            var reference = room[0].Events.Select(e => (e.Sender, (int)((object?[])e.Content!)[0]!)).ToList();
            foreach (var c in room)
            {
                Assert.Equal(reference, c.Events.Select(e => (e.Sender, (int)((object?[])e.Content!)[0]!)));
                Assert.All(c.Events, e => Assert.Equal(e.Sender, (int)((object?[])e.Content!)[1]!));
                // A client must get back all 40 of its own events, which a fan-out that skipped
                // the sender would miss.
                Assert.Equal(perClient, c.Events.Count(e => e.Sender == c.Client.LocalPlayer.ActorNumber));
            }
            // nothing from another room, and each sender's events in the order sent
            Assert.All(room, c => Assert.All(c.Events, e => Assert.Equal(r, (int)((object?[])e.Content!)[2]!)));
            Assert.Equal(4 * perClient, reference.Count);
            foreach (var sender in room.Select(c => c.Client.LocalPlayer.ActorNumber))
                Assert.Equal(Enumerable.Range(0, perClient), reference.Where(e => e.Sender == sender).Select(e => e.Item2));
        }
    }

    [Theory]
    [InlineData(ReceiverGroup.Others, 0, new[] { 1, 2 })]
    [InlineData(ReceiverGroup.All, 1, new[] { 0, 1, 2 })]
    [InlineData(ReceiverGroup.MasterClient, 1, new[] { 0 })]
    [InlineData(ReceiverGroup.MasterClient, 0, new[] { 0 })]
    public async Task Receiver_groups_choose_who_gets_the_event(ReceiverGroup receivers, int senderIndex, int[] expected)
    {
        // Index 0 is the master. Others sent by 0 reaches 1 and 2, while MasterClient reaches 0
        // whether it is sent by 1 or by the master itself.
        await using var f = await RoomFixture.StartAsync();
        var clients = await RoomOfAsync(f, 3);
        Assert.True(clients[senderIndex].Client.RaiseEvent(3, "hello", receivers, true));
        // a marker to all shows that anything sent before it has arrived
        Assert.True(clients[senderIndex].Client.RaiseEvent(1, "marker", ReceiverGroup.All, true));
        await f.UntilAsync(() => clients.All(c => c.Events.Any(e => Equals(e.Content, "marker"))));

        // The marker uses code 1 and the tested event code 3, so filtering by code leaves just the
        // indexes of clients that got the tested event.
        var got = clients.Select((c, i) => (c, i)).Where(x => x.c.Events.Any(e => e.Code == 3)).Select(x => x.i);
        Assert.Equal(expected, got);
    }

    [Fact]
    public async Task Master_only_codes_from_others_are_refused_and_the_room_goes_on()
    {
        await using var f = await RoomFixture.StartAsync();
        var clients = await RoomOfAsync(f, 2);
        var (master, other) = (clients[0], clients[1]);
        // These codes are sent first by the client that is not master, ahead of those anyone may
        // send, so a refusal that ended the connection would also lose the allowed ones.
        byte[] masterOnly = [0, 2, 4, 6, 7, 101, 103, 104, 105];
        byte[] anyone = [1, 3, 5, 102];

        foreach (var code in masterOnly.Concat(anyone))
            other.Client.RaiseEvent(code, code == 7 ? "p0" : new object?[] { 1 }, ReceiverGroup.All, true);
        other.Client.RaiseEvent(200, "marker", ReceiverGroup.All, true);
        await f.UntilAsync(() => master.Events.Any(e => e.Code == 200));
        // Exact equality covers both directions: the master sees 1, 3, 5, 102 and 200 in sending
        // order, and none of the nine refused codes.
        Assert.Equal(anyone.Append((byte)200), master.Events.Select(e => e.Code));
        Assert.True(f.Logs.Contains("event 0 is for the master client only"));

        // the master's kick goes through
        Assert.True(master.Client.RaiseEvent(7, "p1", ReceiverGroup.Others, true));
        // The kick arrives at the named player as an ordinary event with its content intact.
        await f.UntilAsync(() => other.Events.Any(e => e.Code == 7));
        Assert.Equal("p1", other.Events.Single(e => e.Code == 7).Content);
    }

    [Fact]
    public async Task Every_carried_type_arrives_as_sent_in_events_and_properties()
    {
        await using var f = await RoomFixture.StartAsync();
        var clients = await RoomOfAsync(f, 2);
        // Reuses the codec tests' list of values, so a value added there is also sent through the
        // server here. Each row holds one value in its first column.
        var values = ((IEnumerable<object?[]>)ValueCodecTests.CarriedValues()).Select(row => row[0]).ToList();
        foreach (var value in values) Assert.True(clients[0].Client.RaiseEvent(1, value, ReceiverGroup.Others, true));
        var table = new PropertyTable();
        for (var i = 0; i < values.Count; i++)
        {
            // Null values are left out of the table but are still sent as events. The key uses the
            // index in the list, so keys can have gaps.
            if (values[i] is not null) table["k" + i] = values[i];
        }
        Assert.True(clients[0].Client.SetRoomProperties(table));

        // One event per value and one change for the whole table. The counts must match before the
        // loop below pairs events with values by index.
        await f.UntilAsync(() => clients[1].Events.Count == values.Count && clients[1].RoomChanges.Count == 1);
        for (var i = 0; i < values.Count; i++)
        {
            var got = clients[1].Events[i].Content;
            // The runtime type is compared as well as the value, so a number that came back in
            // another width would be caught. For a null value both sides are null.
            Assert.Equal(values[i]?.GetType(), got?.GetType());
            Assert.True(ValueEquality.AreEqual(values[i], got), $"value {i}");
        }
        Assert.True(ValueEquality.AreEqual(table, clients[1].Client.CurrentRoom!.CustomProperties));
        // Types outside the carried set throw at the caller, unlike refusals for size or state,
        // which return false.
        Assert.Throws<ArgumentException>(() => clients[0].Client.RaiseEvent(1, new List<int>(), ReceiverGroup.All, true));
        Assert.Throws<ArgumentException>(() => clients[0].Client.SetPlayerProperties(new PropertyTable { ["when"] = DateTime.UtcNow }));
    }

    [Fact]
    public async Task Malformed_or_oversized_requests_are_refused_and_logged_while_the_connection_and_room_go_on()
    {
        // every refusal gets its own line here; the flood tests show the lines being thinned out
        await using var f = await RoomFixture.StartAsync(o => o.RefusalLogInterval = TimeSpan.Zero);
        var member = await f.ConnectedClientAsync("member");
        Assert.True(await f.RunAsync(member.Client.CreateRoomAsync("r", new RoomOptions())));
        var raw = await f.RawConnectionAsync("raw");
        // The raw connection has to be a member first; otherwise its requests could be turned down
        // for not being in a room instead of for their content.
        Assert.True((await raw.InvokeAsync<HubResult>(RoomHubProtocol.JoinRoom, "r", null)).Ok);
        var valid = ValueCodec.Encode("ok");

        // SendAsync does not wait for an answer from the hub, so the outcome of these bad requests
        // can only be seen in the log and in what the other member receives.
        await raw.SendAsync(RoomHubProtocol.RaiseEvent, (byte)1, new byte[] { 99, 1, 2 }, (byte)1, true);
        await raw.SendAsync(RoomHubProtocol.RaiseEvent, (byte)1, ValueCodec.Encode(new string('x', 33 * 1024)), (byte)1, true);
        await raw.SendAsync(RoomHubProtocol.RaiseEvent, (byte)1, null, (byte)1, true);
        await raw.SendAsync(RoomHubProtocol.RaiseEvent, (byte)1, valid, (byte)9, true);
        // The code is sent as text where the other calls pass a byte. No reason is listed for it
        // below, so the check is that no event comes of it and the connection survives.
        await raw.SendAsync(RoomHubProtocol.RaiseEvent, "not a code", valid, (byte)1, true);
        await raw.SendAsync(RoomHubProtocol.SetRoomProperties, new byte[] { ValueCodec.TagTable, 5 });
        // The bytes are a valid encoding, but of an array and not of a table, so decoding succeeds
        // and the shape is what gets refused.
        await raw.SendAsync(RoomHubProtocol.SetRoomProperties, ValueCodec.Encode(new object?[] { 1 }));
        await raw.SendAsync(RoomHubProtocol.SetPlayerProperties, ValueCodec.Encode(new PropertyTable { ["big"] = new string('y', 17 * 1024) }));
        var badCreate = await f.RawConnectionAsync("raw2");
        // Creating returns a result, so this refusal is read from the answer. It uses a second
        // connection because the first is already in a room.
        Assert.Equal(RoomError.InvalidRequest, (await badCreate.InvokeAsync<HubResult>(RoomHubProtocol.CreateRoom, "x", null, new byte[] { 7, 200 })).Error);

        // A good event and a good property change come last on the same connection. Their arrival
        // shows that the bad requests before them were dealt with without ending it.
        await raw.SendAsync(RoomHubProtocol.RaiseEvent, (byte)1, valid, (byte)1, true);
        await raw.SendAsync(RoomHubProtocol.SetRoomProperties, ValueCodec.Encode(new PropertyTable { ["dn"] = "raw" }));
        await f.UntilAsync(() => member.Events.Count > 0 && member.RoomChanges.Count > 0);
        await f.SettleAsync();

        // Single fails if any of the refused events got through beside the valid one; the property
        // check below works the same way.
        Assert.Equal("ok", member.Events.Single().Content);
        Assert.Equal(new PropertyTable { ["dn"] = "raw" }, member.RoomChanges.Single());
        Assert.Empty(member.PlayerChanges);
        foreach (var reason in new[] { "malformed event 1", "event 1 of", "event 1 without content", "receiver group 9", "malformed room properties", "player properties of" })
            Assert.True(f.Logs.Contains(reason), $"log of '{reason}' in: {string.Join(" / ", f.Logs.Lines)}");
        Assert.Equal(HubConnectionState.Connected, raw.State);
        Assert.Equal(2, member.Client.PlayerList.Count);

        // the client itself does not send what the server would refuse
        Assert.False(member.Client.RaiseEvent(1, new string('z', 40 * 1024), ReceiverGroup.All, true));
    }

    [Fact]
    public async Task A_flood_is_cut_by_the_rate_limit_and_the_connection_recovers()
    {
        await using var f = await RoomFixture.StartAsync(o =>
        {
            // A burst of 10 lets the first requests through at once, and after that the limit
            // allows about 20 per second.
            o.RequestBurst = 10;
            o.RequestsPerSecond = 20;
        });
        var clients = await RoomOfAsync(f, 2);
        for (var i = 0; i < 50; i++) clients[0].Client.RaiseEvent(1, i, ReceiverGroup.Others, true);
        await f.SettleAsync(300);
        var received = clients[1].Events.Count;
        // Of 50 rapid sends the burst admits about 10, and 300 ms at 20 per second adds about 6.
        // The range up to 25 leaves room for sends spread over a slower run.
        Assert.InRange(received, 10, 25);
        Assert.True(f.Logs.Contains("event 1: rate limit"));

        // At 20 per second, 600 ms earns back about 12 requests, more than enough for the single
        // one that follows.
        await Task.Delay(600);
        Assert.True(clients[0].Client.RaiseEvent(1, "after", ReceiverGroup.Others, true));
        await f.UntilAsync(() => clients[1].Events.Any(e => Equals(e.Content, "after")));
        // what got through kept its order
        var numbers = clients[1].Events.Where(e => e.Content is int).Select(e => (int)e.Content!).ToList();
        // Dropped events leave gaps but must not reorder the rest: 0, 1, 2, 9 would pass and 0, 2,
        // 1 would not.
        Assert.Equal(numbers.Order(), numbers);
    }
}
