/*
 * Tests friend lists through logged-in clients, with a new server for each test so that the same
 * names can be reused. Adding a friend normally changes only the caller's list. If the other
 * player's own user data holds a pending request to the caller, a key such as "Bob.Send" with the
 * value reqMkFr, the same call fills both lists. The tests write, change or remove that record
 * with UpdateUserDataAsync, let the other side add, and then read the lists back.
 */
using Sumtopia.Online.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class FriendsTests
{
    [Fact]
    public async Task Friends_are_added_by_name_once_in_order_and_removed_by_player_id()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var cid = await TestPlayers.LoggedInAsync(server, "cid-device", "Cid");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");

        // Cid is added before Bob so that the order expected below is the order of adding and not
        // the alphabetical one.
        Assert.Equal(cid.PlayerId, (await ann.AddFriendAsync("Cid")).Value!.PlayerId);
        // The lower-case name still finds Bob: lookup by name ignores case, as does the repeated
        // add of Cid on the next line.
        Assert.True((await ann.AddFriendAsync("bob")).IsSuccess);
        Assert.True((await ann.AddFriendAsync("CID")).IsSuccess); // already a friend: still a success
        Assert.Equal(BackendError.InvalidRequest, (await ann.AddFriendAsync("Ann")).Error);
        Assert.Equal(BackendError.NotFound, (await ann.AddFriendAsync("Nobody")).Error);

        // Three successful adds leave two entries, so the repeated add of Cid neither duplicated
        // nor moved him.
        Assert.Equal(["Cid", "Bob"], (await ann.GetFriendsAsync()).Value!.Select(f => f.DisplayName));
        Assert.Empty((await bob.GetFriendsAsync()).Value!); // no request from Ann pending: one side only

        Assert.True((await ann.RemoveFriendAsync(cid.PlayerId!)).IsSuccess);
        // Removing a player who is no longer on the list still succeeds, so a caller can repeat a
        // removal without handling an error.
        Assert.True((await ann.RemoveFriendAsync(cid.PlayerId!)).IsSuccess);
        Assert.Equal([bob.PlayerId], (await ann.GetFriendsAsync()).Value!.Select(f => f.PlayerId));
    }

    [Fact]
    public async Task Accepting_a_pending_request_makes_the_friendship_on_both_sides()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");

        // Ann asked Bob (her own record of the sent request), then went offline; Bob accepts.
        await ann.UpdateUserDataAsync(new Dictionary<string, string> { ["Bob.Send"] = "reqMkFr" });
        // One call by Bob writes both lists, because the server finds Ann's record addressed to
        // him. Ann makes no call between her request and the check of her list.
        Assert.True((await bob.AddFriendAsync("Ann")).IsSuccess);

        Assert.Equal(["Ann"], (await bob.GetFriendsAsync()).Value!.Select(f => f.DisplayName));
        Assert.Equal(["Bob"], (await ann.GetFriendsAsync()).Value!.Select(f => f.DisplayName));
        Assert.True((await ann.AddFriendAsync("Bob")).IsSuccess); // her own add when the answer arrives
        // Ann's own add comes after the server has already listed Bob for her, and must not create
        // a second entry.
        Assert.Single((await ann.GetFriendsAsync()).Value!);
    }

    [Fact]
    public async Task A_pending_request_follows_the_player_it_was_sent_to_and_not_the_name()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");
        await ann.UpdateUserDataAsync(new Dictionary<string, string> { ["Bob.Send"] = "reqMkFr" });

        // Bob renames; a stranger takes his old name and accepts in his place.
        await bob.UpdateDisplayNameAsync("Robert");
        // The name is free after the rename, so Eve's new account can take it. Ann's record still
        // has the key "Bob.Send", which now spells Eve's name.
        var eve = await TestPlayers.LoggedInAsync(server, "eve-device", "Bob");
        // Eve's add succeeds, but only as a one-sided one: Ann's request belongs to the player who
        // was called Bob when she wrote it.
        Assert.True((await eve.AddFriendAsync("Ann")).IsSuccess);
        Assert.Empty((await ann.GetFriendsAsync()).Value!);

        // The real Bob still completes the request he received.
        Assert.True((await bob.AddFriendAsync("Ann")).IsSuccess);
        // Bob's add matches the request although his name no longer fits its key, and Ann's list
        // shows him under the new name.
        Assert.Equal(["Robert"], (await ann.GetFriendsAsync()).Value!.Select(f => f.DisplayName));
    }

    [Theory]
    [InlineData("withdrawn")]
    [InlineData("answered")]
    public async Task A_request_record_that_is_removed_or_changed_is_no_longer_pending(string how)
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");
        await ann.UpdateUserDataAsync(new Dictionary<string, string> { ["Bob.Send"] = "reqMkFr" });

        // Passing null with a list of keys removes the record, while the other case overwrites its
        // value. Either way reqMkFr is gone, so Bob's add below stays one-sided.
        if (how == "withdrawn") await ann.UpdateUserDataAsync(null, ["Bob.Send"]);
        else await ann.UpdateUserDataAsync(new Dictionary<string, string> { ["Bob.Send"] = "done" });
        await bob.AddFriendAsync("Ann");

        Assert.Empty((await ann.GetFriendsAsync()).Value!);
    }

    [Fact]
    public async Task A_record_that_the_other_player_wrote_about_itself_forces_nothing()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");

        // Bob claims in his own data that he received a request from Ann; only Ann's own record counts.
        await bob.UpdateUserDataAsync(new Dictionary<string, string> { ["Ann"] = "reqMkFr", ["Ann.Send"] = "reqMkFr" });
        // Both records lie in Bob's data. The server looks for a request in the data of the player
        // being added, here Ann, who has written none, so her list stays empty.
        await bob.AddFriendAsync("Ann");
        Assert.Empty((await ann.GetFriendsAsync()).Value!);
    }

    [Fact]
    public async Task Friend_lists_show_current_display_names()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");
        await ann.AddFriendAsync("Bob");
        // The score is posted before the rename, so the leaderboard check below shows that names
        // are looked up when the board is read and not stored with the score.
        await bob.UpdateStatisticsAsync([new Sumtopia.Online.Backend.Contracts.StatisticUpdate("Fishing_Daily", 3)]);

        await bob.UpdateDisplayNameAsync("Robert");
        Assert.Equal(["Robert"], (await ann.GetFriendsAsync()).Value!.Select(f => f.DisplayName));
        Assert.Equal("Robert", (await ann.GetLeaderboardAsync("Fishing_Daily", 0, 10)).Value!.Single().DisplayName);
        // Lookup by name follows the rename too: the old name no longer leads to the account.
        Assert.Equal(BackendError.NotFound, (await ann.GetAccountInfoAsync("Bob")).Error);
    }

    [Fact]
    public async Task Another_players_friend_list_cannot_be_read()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");
        await bob.AddFriendAsync("Ann");

        // Built by hand in order to name another player in the query, which the client's
        // GetFriendsAsync is not given. The token belongs to a third player, neither Ann nor Bob.
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Friends + "?playerId=" + bob.PlayerId);
        request.Headers.Authorization = new("Bearer", await server.LoginAsync("snoop"));
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, (await server.Http.SendAsync(request)).StatusCode);
        // Removing by id only ever touches one's own list.
        Assert.True((await ann.RemoveFriendAsync(ann.PlayerId!)).IsSuccess);
        // Bob's entry for Ann survives although Ann passed that very id, because the removal was
        // applied to her own list, where it matched nothing.
        Assert.Single((await bob.GetFriendsAsync()).Value!);
    }
}
