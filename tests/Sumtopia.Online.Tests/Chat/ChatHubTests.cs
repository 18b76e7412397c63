/*
 * Runs real chat clients against a test server and checks presence, private and channel messages,
 * who may hold a chat id, limits, and failed connects. Each client sits in a ChatPeer, which
 * records callbacks only as its client is serviced. So a test wraps client calls in Pump, waits
 * for an expected callback with Until, and uses Settle before claiming that nothing more came.
 * Peers made by ForDeviceAsync with different device ids are different accounts; SecondConnection
 * gives the same account twice.
 */
using Sumtopia.Online.Chat;

namespace Sumtopia.Online.Tests.Chat;

public class ChatHubTests
{
    /// <summary>
    /// The waits ask for an exact count of statuses, so a surplus push either makes a wait time out
    /// or shifts the entry that the next assertion reads.
    /// </summary>
    [Fact]
    public async Task Presence_is_pushed_on_subscribe_on_change_and_as_zero_on_disconnect()
    {
        await using var server = await RunningServer.StartAsync();
        await using var ann = await ChatPeer.ForDeviceAsync(server, "ann-device");
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        Assert.Equal(ChatConnectResult.Ok, await ann.ConnectAsync("Ann"));
        Assert.Equal(ChatConnectResult.Ok, await bob.ConnectAsync("Bob"));
        // Set before Bob subscribes, so his first status has to come from the subscription itself
        // and not from a change.
        await ann.Pump(ann.Client.SetOnlineStatusAsync(ChatUserStatus.LookingForGame, "lobby"));

        // "Nobody" is not connected and must add no entry, since the first status Bob gets is
        // taken to be Ann's and the count is exact.
        await bob.Pump(bob.Client.AddFriendsAsync(["Ann", "Nobody"]));
        await bob.Until(() => bob.Statuses.Count == 1);
        // The status travels as a number: 5 is what LookingForGame arrives as, 2 is Online, and 0
        // is what a friend sees after a disconnect.
        Assert.Equal(("Ann", 5, "lobby"), bob.Statuses[0]);

        await ann.Pump(ann.Client.SetOnlineStatusAsync(ChatUserStatus.Online));
        await bob.Until(() => bob.Statuses.Count == 2);
        Assert.Equal(("Ann", 2, (string?)null), bob.Statuses[1]);

        // Pump needs a task with a result, so the continuation supplies a 0 that nobody reads.
        await ann.Pump(ann.Client.DisconnectAsync().ContinueWith(_ => 0));
        await bob.Until(() => bob.Statuses.Count == 3);
        Assert.Equal(("Ann", 0, (string?)null), bob.Statuses[2]);

        // Coming back is seen too; after RemoveFriends nothing more arrives.
        await using var ann2 = await ChatPeer.ForDeviceAsync(server, "ann-device-2");
        // A different device id means a different account; it can take "Ann" here because the
        // first holder has disconnected.
        await ann2.ConnectAsync("Ann");
        await bob.Until(() => bob.Statuses.Count == 4);
        Assert.Equal(("Ann", 2, (string?)null), bob.Statuses[3]);
        await bob.Pump(bob.Client.RemoveFriendsAsync(["Ann"]));
        await ann2.Pump(ann2.Client.SetOnlineStatusAsync(ChatUserStatus.LookingForGame));
        // An absence cannot be waited for with a condition, so Bob is serviced for a while before
        // the count is checked.
        await bob.Settle();
        Assert.Equal(4, bob.Statuses.Count);
        Assert.Equal(0, bob.CallbacksOutsideService);
    }

    [Fact]
    public async Task Private_messages_reach_the_target_echo_to_the_sender_and_carry_the_registered_sender()
    {
        await using var server = await RunningServer.StartAsync();
        await using var ann = await ChatPeer.ForDeviceAsync(server, "ann-device");
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        await ann.ConnectAsync("Ann");
        await bob.ConnectAsync("Bob");

        // The text claims to come from "Eve". The receiver must still be told "Ann", the id of the
        // sending connection, while the text itself arrives unchanged.
        const string forged = """{"msgType":"1","nickName":"Eve","oldNickName":"","room":"","gameMode":0,"range":0,"list":[]}""";
        Assert.Equal(ChatSendResult.Ok, await ann.Pump(ann.Client.SendPrivateMessageAsync("Bob", forged)));
        await bob.Until(() => bob.Private.Count == 1);
        await ann.Until(() => ann.Private.Count == 1);
        Assert.Equal(("Ann", forged, "Bob"), bob.Private[0]);
        Assert.Equal(("Ann", forged, "Bob"), ann.Private[0]);

        Assert.Equal(ChatSendResult.TargetOffline, await ann.Pump(ann.Client.SendPrivateMessageAsync("Cid", "hello")));
        // Chat ids are exact: messages are addressed to the nickname as written.
        Assert.Equal(ChatSendResult.TargetOffline, await ann.Pump(ann.Client.SendPrivateMessageAsync("bob", "case matters")));
        // Neither refused send may echo back, so Ann still has only the copy of her first message.
        await ann.Settle();
        Assert.Single(ann.Private);
    }

    [Fact]
    public async Task Channel_messages_reach_every_subscriber_the_sender_included()
    {
        await using var server = await RunningServer.StartAsync();
        await using var ann = await ChatPeer.ForDeviceAsync(server, "ann-device");
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        await using var cid = await ChatPeer.ForDeviceAsync(server, "cid-device");
        foreach (var (peer, name) in new[] { (ann, "Ann"), (bob, "Bob"), (cid, "Cid") }) await peer.ConnectAsync(name);
        // Results line up with the requested names: the plain one is accepted, the one with a
        // slash and the one with a trailing newline are refused, and a bad name does not spoil the
        // good one.
        Assert.Equal(new[] { true, false, false }, await ann.Pump(ann.Client.SubscribeAsync(["PublicRoom1", "bad/name", "PublicRoom1\n"])));
        await bob.Pump(bob.Client.SubscribeAsync(["PublicRoom1"]));

        // Cid is connected but never subscribed, and publishing needs a subscription to that
        // channel.
        Assert.Equal(ChatSendResult.NotSubscribed, await cid.Pump(cid.Client.PublishMessageAsync("PublicRoom1", "x")));
        Assert.Equal(ChatSendResult.Ok, await ann.Pump(ann.Client.PublishMessageAsync("PublicRoom1", """{"msgType":"6"}""")));
        await ann.Until(() => ann.Public.Count == 1);
        await bob.Until(() => bob.Public.Count == 1);
        Assert.Equal(("PublicRoom1", "Ann", """{"msgType":"6"}"""), bob.Public[0]);

        await bob.Pump(bob.Client.UnsubscribeAsync(["PublicRoom1"]));
        await ann.Pump(ann.Client.PublishMessageAsync("PublicRoom1", "second"));
        // Ann's own copy shows that the second message has been delivered before Bob and Cid are
        // watched for stray ones.
        await ann.Until(() => ann.Public.Count == 2);
        await bob.Settle();
        await cid.Settle();
        Assert.Single(bob.Public);
        Assert.Empty(cid.Public); // no history for late or absent subscribers
    }

    [Fact]
    public async Task A_name_held_by_another_account_is_refused_and_ones_own_is_not()
    {
        await using var server = await RunningServer.StartAsync();
        // Tom has the display name "Tom" but is not connected to chat yet, so it is the account's
        // name that blocks Eve and not a live connection.
        await using var tom = await ChatPeer.ForDeviceAsync(server, "tom-device", "Tom");
        await using var eve = await ChatPeer.ForDeviceAsync(server, "eve-device");

        Assert.Equal(ChatConnectResult.NameTaken, await eve.ConnectAsync("tom"));
        // The comparison ignores letter case and surrounding spaces, otherwise a lookalike of a
        // taken name would get through.
        Assert.Equal(ChatConnectResult.NameTaken, await eve.ConnectAsync(" Tom "));
        Assert.Equal(ChatState.Disconnected, eve.Client.State);
        // A refused connect is reported twice, as the returned result and as a callback to the
        // listener.
        Assert.Contains(ChatDisconnectCause.ConnectFailed, eve.Disconnects);
        Assert.Equal(ChatConnectResult.Ok, await tom.ConnectAsync("Tom"));
        // An id of nothing but spaces is invalid in itself and is not reported as a taken name.
        Assert.Equal(ChatConnectResult.InvalidUserId, await eve.ConnectAsync("  "));
    }

    /// <summary>
    /// No peer here has a display name, so what holds the id is Ann's live connection. The three
    /// spellings show that the hold ignores case, although messages are addressed by exact case.
    /// </summary>
    [Theory]
    [InlineData("Ann")]
    [InlineData("ann")]
    [InlineData("ANN")]
    public async Task Another_account_cannot_take_a_held_id_and_the_holder_keeps_it(string takeOver)
    {
        await using var server = await RunningServer.StartAsync();
        await using var ann = await ChatPeer.ForDeviceAsync(server, "ann-device");
        await using var eve = await ChatPeer.ForDeviceAsync(server, "eve-device");
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        await ann.ConnectAsync("Ann");
        await bob.ConnectAsync("Bob");

        Assert.Equal(ChatConnectResult.NameTaken, await eve.ConnectAsync(takeOver));

        // Delivery to Ann, and to nobody else, shows that the failed attempt did not redirect the
        // id.
        await bob.Pump(bob.Client.SendPrivateMessageAsync("Ann", "for Ann only"));
        await ann.Until(() => ann.Private.Count == 1);
        await eve.Settle();
        Assert.Empty(ann.Disconnects);
        Assert.Equal(ChatState.Connected, ann.Client.State);
        Assert.Empty(eve.Private);
        // Once Ann has gone the id is free again.
        await ann.Pump(ann.Client.DisconnectAsync().ContinueWith(_ => 0));
        Assert.Equal(ChatConnectResult.Ok, await eve.ConnectAsync(takeOver));
    }

    [Fact]
    public async Task A_newer_connection_of_the_same_account_replaces_the_older()
    {
        await using var server = await RunningServer.StartAsync();
        await using var first = await ChatPeer.ForDeviceAsync(server, "ann-device");
        // Shares the first peer's token source, so the server sees one account with two
        // connections, not a stranger asking for a held id.
        await using var second = first.SecondConnection();
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        await first.ConnectAsync("Ann");
        await bob.ConnectAsync("Bob");
        await bob.Pump(bob.Client.AddFriendsAsync(["Ann"]));
        await bob.Until(() => bob.Statuses.Count == 1);

        await second.ConnectAsync("Ann");
        await first.Until(() => first.Disconnects.Count == 1);
        Assert.Equal(ChatDisconnectCause.Replaced, first.Disconnects[0]);

        // The message must arrive at the newer connection, which proves that the id moved along
        // with the replacement.
        await bob.Pump(bob.Client.SendPrivateMessageAsync("Ann", "hi"));
        await second.Until(() => second.Private.Count == 1);
        await bob.Settle();
        // The replaced connection's end is not an "offline" for Ann.
        Assert.DoesNotContain(bob.Statuses, s => s.Status == 0);
    }

    [Fact]
    public async Task Large_messages_and_floods_are_refused()
    {
        await using var server = await RunningServer.StartAsync();
        await using var ann = await ChatPeer.ForDeviceAsync(server, "ann-device");
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        await ann.ConnectAsync("Ann");
        await bob.ConnectAsync("Bob");

        // The limit counts bytes, not characters: 'é' takes two bytes in UTF-8, so 2049 of them
        // make 4098 bytes.
        Assert.Equal(ChatSendResult.TooLarge, await ann.Pump(ann.Client.SendPrivateMessageAsync("Bob", new string('é', 2049))));
        Assert.Equal(ChatSendResult.Ok, await ann.Pump(ann.Client.SendPrivateMessageAsync("Bob", new string('x', ChatLimits.MaxMessageBytes))));

        // All sends start before any is awaited, 50 more than the burst allows, so that some have
        // to hit the rate limit.
        var flood = Enumerable.Range(0, ChatLimits.BurstMessages + 50).Select(i => ann.Client.SendPrivateMessageAsync("Bob", "m")).ToList();
        var results = await ann.Pump(Task.WhenAll(flood));
        Assert.Contains(ChatSendResult.RateLimited, results);
        // One less than the full burst is enough, because the accepted message just before the
        // flood may have used up one place.
        Assert.True(results.Count(r => r == ChatSendResult.Ok) >= ChatLimits.BurstMessages - 1);
    }

    [Fact]
    public async Task A_private_message_sent_while_connecting_is_sent_once_registered()
    {
        await using var server = await RunningServer.StartAsync();
        await using var ann = await ChatPeer.ForDeviceAsync(server, "ann-device");
        await using var bob = await ChatPeer.ForDeviceAsync(server, "bob-device");
        await bob.ConnectAsync("Bob");

        // Not awaited, so the next send is made while the connection is still being set up. Bob is
        // already connected, which leaves Ann's own state as the only thing to wait for.
        var connecting = ann.Client.ConnectAsync("Ann");
        var early = ann.Client.SendPrivateMessageAsync("Bob", "early");
        Assert.Equal(ChatConnectResult.Ok, await ann.Pump(connecting));
        Assert.Equal(ChatSendResult.Ok, await ann.Pump(early));
        await bob.Until(() => bob.Private.Count == 1);
        Assert.Equal("early", bob.Private[0].Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task The_hub_needs_a_valid_session(string? token)
    {
        await using var server = await RunningServer.StartAsync();
        await using var peer = ChatPeer.WithToken(server, token);
        Assert.Equal(ChatConnectResult.Unauthorized, await peer.ConnectAsync("Anyone"));
        // After a refused connect, a send must come back with a result and neither throw nor wait
        // for a connection.
        Assert.Equal(ChatSendResult.NotConnected, await peer.Pump(peer.Client.SendPrivateMessageAsync("Anyone", "x")));
    }

    [Fact]
    public async Task A_connect_that_fails_in_an_unforeseen_way_still_ends_as_a_failure()
    {
        await using var server = await RunningServer.StartAsync();
        // The token source fails with an exception that is not a network error, which stands for
        // any failure the client does not expect.
        await using var peer = ChatPeer.WithTokenProvider(server, () => Task.FromException<string?>(new InvalidDataException("damaged secret file")));
        var connecting = peer.Client.ConnectAsync("Anyone");
        var early = peer.Client.SendPrivateMessageAsync("Bob", "early");
        Assert.Equal(ChatConnectResult.Network, await peer.Pump(connecting));
        // The early send was waiting for the connection. It must be let go when the connect fails,
        // or this Pump would time out.
        Assert.Equal(ChatSendResult.NotConnected, await peer.Pump(early));
        Assert.Equal(ChatState.Disconnected, peer.Client.State);
        // Compares the whole list, so a second disconnect callback for the same failure would
        // break the test.
        Assert.Equal([ChatDisconnectCause.ConnectFailed], peer.Disconnects);
    }
}
