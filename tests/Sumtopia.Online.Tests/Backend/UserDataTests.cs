/*
 * Checks the per-player store of keys and values through real clients: literal storage, replacing
 * and removing keys, size limits, and separation between players. Each test starts its own server
 * and logs its players in, changes data with UpdateUserDataAsync, then reads it back with
 * GetUserDataAsync, so it judges what was stored and not just the reply.
 */
using Sumtopia.Online.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class UserDataTests
{
    [Theory]
    [InlineData("x'); DROP TABLE user_data;--", "' OR 1=1 --")]
    [InlineData("{\"a\":1}", "{\"msgType\":\"1\",\"nickName\":\"<b>\"}")]
    [InlineData("Tom.Send", "reqMkFr")]
    [InlineData("%s\\n", "\u00e9\u4e2d\U0001F600")]
    public async Task Keys_and_values_are_stored_literally(string key, string value)
    {
        await using var server = await TestPlayers.StartAsync();
        var player = await TestPlayers.LoggedInAsync(server, "player", "Player");
        Assert.True((await player.UpdateUserDataAsync(new Dictionary<string, string> { [key] = value, ["other"] = "1" })).IsSuccess);

        var data = (await player.GetUserDataAsync()).Value!;
        Assert.Equal(value, data[key]);
        // Exactly two keys, the tested one and "other", show that an odd key was not split and did
        // not take its neighbour with it.
        Assert.Equal(2, data.Count);
    }

    [Fact]
    public async Task Keys_are_set_replaced_and_removed_and_absent_keys_are_fine_to_remove()
    {
        await using var server = await TestPlayers.StartAsync();
        var player = await TestPlayers.LoggedInAsync(server, "player", "Player");
        await player.UpdateUserDataAsync(new Dictionary<string, string> { ["Ann"] = "reqMkFr", ["Bob.Send"] = "reqMkFr" });
        await player.UpdateUserDataAsync(new Dictionary<string, string> { ["Ann"] = "other" });
        // Of these three keys only "Bob.Send" exists; the two absent ones must not turn the update
        // into a failure, and "Ann" must stay.
        Assert.True((await player.UpdateUserDataAsync(null, ["Bob.Send", "Bob", "never-there"])).IsSuccess);

        Assert.Equal(new Dictionary<string, string> { ["Ann"] = "other" }, (await player.GetUserDataAsync(player.PlayerId)).Value);
    }

    [Fact]
    public async Task Limits_refuse_the_whole_update()
    {
        await using var server = await TestPlayers.StartAsync();
        var player = await TestPlayers.LoggedInAsync(server, "player", "Player");
        // Fills the store to its limit with k0 to k199, so one more new key would make 201.
        var full = Enumerable.Range(0, 200).ToDictionary(i => "k" + i, i => "v");
        Assert.True((await player.UpdateUserDataAsync(full)).IsSuccess);

        Assert.Equal(BackendError.InvalidRequest, (await player.UpdateUserDataAsync(new Dictionary<string, string> { ["one-more"] = "v" })).Error);
        // 33 characters is one over the longest key and, below, 257 is one over the longest value;
        // the last update of the test accepts 32 and 256.
        Assert.Equal(BackendError.InvalidRequest, (await player.UpdateUserDataAsync(new Dictionary<string, string> { [new string('k', 33)] = "v" })).Error);
        Assert.Equal(BackendError.InvalidRequest, (await player.UpdateUserDataAsync(new Dictionary<string, string> { ["k1"] = new string('v', 257) })).Error);
        Assert.Equal(BackendError.InvalidRequest, (await player.UpdateUserDataAsync(new Dictionary<string, string> { [""] = "v" })).Error);
        Assert.Equal(200, (await player.GetUserDataAsync()).Value!.Count);
        // The over-long value was aimed at k1, which already existed, so its old value shows that
        // the refusal wrote nothing.
        Assert.Equal("v", (await player.GetUserDataAsync()).Value!["k1"]);

        // Making room in the same update is allowed; keys of the maximum length are.
        Assert.True((await player.UpdateUserDataAsync(new Dictionary<string, string> { [new string('k', 32)] = new string('v', 256) }, ["k0"])).IsSuccess);
    }

    [Fact]
    public async Task Another_players_user_data_cannot_be_read_or_changed()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");
        await ann.UpdateUserDataAsync(new Dictionary<string, string> { ["Cid"] = "reqMkFr" });

        Assert.Equal(BackendError.Forbidden, (await bob.GetUserDataAsync(ann.PlayerId)).Error);
        // Both calls act as Bob on the key name Ann uses. Their results are left unchecked because
        // Ann's unchanged value decides the test.
        await bob.UpdateUserDataAsync(new Dictionary<string, string> { ["Cid"] = "changed" }, ["Cid"]);
        await bob.UpdateUserDataAsync(null, ["Cid"]);
        Assert.Equal("reqMkFr", (await ann.GetUserDataAsync()).Value!["Cid"]);
    }
}
