/*
 * Exercises accounts from end to end: device login, the stored secret, display names, lookup and
 * refusal without a token. Each test starts its own server through TestPlayers, so names and ids
 * do not carry over between tests. Most calls go through the game's client, which returns a
 * BackendError; where the client would check first or hide the raw reply, a test sends its own
 * HTTP request with a bearer token. A login must come before other client calls, which otherwise
 * answer NotLoggedIn.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class AccountTests
{
    [Fact]
    public async Task Logins_with_the_same_secret_file_reach_one_account_even_in_parallel()
    {
        await using var server = await TestPlayers.StartAsync();
        // The path is new and no file exists there yet, so the six parallel logins compete both to
        // create the secret and to create the account.
        var secret = Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N"));
        var clients = Enumerable.Range(0, 6).Select(_ => TestPlayers.NewClient(server, secret)).ToList();
        var logins = await Task.WhenAll(clients.Select(c => c.LoginAsync("device-one")));
        Assert.All(logins, l => Assert.True(l.IsSuccess, l.ToString()));
        // Distinct leaves one value only if all six logins returned the same player.
        Assert.Single(logins.Select(l => l.Value).Distinct());

        // A new client has nothing in memory, so reaching the same account shows that the file
        // alone identifies the device.
        var later = await TestPlayers.NewClient(server, secret).LoginAsync("device-one");
        Assert.Equal(logins[0].Value, later.Value);
    }

    [Fact]
    public async Task Another_device_secret_for_a_taken_user_id_is_refused()
    {
        await using var server = await TestPlayers.StartAsync();
        Assert.True((await TestPlayers.NewClient(server).LoginAsync("device-two")).IsSuccess);

        // No secret path is passed, so this client has a secret of its own, unlike the one that
        // claimed the id.
        var intruder = TestPlayers.NewClient(server);
        var login = await intruder.LoginAsync("device-two");
        Assert.Equal(BackendError.WrongSecret, login.Error);
        Assert.False(intruder.IsLoggedIn);
        // The refused login must leave no usable session behind, so a later call fails as if no
        // login had been tried.
        Assert.Equal(BackendError.NotLoggedIn, (await intruder.UpdateDisplayNameAsync("Thief")).Error);
    }

    [Fact]
    public async Task The_secret_file_is_made_once_and_readable_by_its_owner_only()
    {
        // The parent folder does not exist either, so the store has to create it along with the
        // file.
        var path = Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N"), "device-secret");
        var first = new DeviceSecretStore(path).GetOrCreate();
        Assert.True(first.Length >= 16);
        Assert.Equal(first, new DeviceSecretStore(path).GetOrCreate());
        // Unix file modes are not available on Windows, where asking for them throws.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // Opens an existing file to group and others. Reading it again must keep the secret but
        // put the mode back to owner only, so permissions are enforced on reuse as well as on
        // creation.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(first, new DeviceSecretStore(path).GetOrCreate());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The length limit is 15: the row ending in "o" has 15 letters and passes, the one ending in
    /// "p" has 16 and fails. "Tôm" shows that accented letters are refused too.
    /// </summary>
    [Theory]
    [InlineData("Tom 123", BackendError.None)]
    [InlineData("abcdefghijklmno", BackendError.None)]
    [InlineData("tom", BackendError.NameTaken)]        // taken without regard to case
    [InlineData("TOM", BackendError.NameTaken)]
    [InlineData(" Tom ", BackendError.NameTaken)]     // outer blanks make no other name
    [InlineData("Tom  ", BackendError.NameTaken)]
    [InlineData("  tom", BackendError.NameTaken)]
    [InlineData("Tom 2", BackendError.None)]          // inner ones do
    [InlineData("", BackendError.InvalidName)]
    [InlineData("   ", BackendError.InvalidName)]
    [InlineData("abcdefghijklmnop", BackendError.InvalidName)]
    [InlineData("Tom.", BackendError.InvalidName)]
    [InlineData("<b>Tom</b>", BackendError.InvalidName)]
    [InlineData("Tom_123", BackendError.InvalidName)]
    [InlineData("Tôm", BackendError.InvalidName)]
    [InlineData("Tom\n", BackendError.InvalidName)]   // the whole text must match, a trailing line break too
    public async Task Display_names_are_checked_and_unique(string name, BackendError expected)
    {
        await using var server = await TestPlayers.StartAsync();
        // The holder takes "Tom" first; the NameTaken rows depend on it.
        await TestPlayers.LoggedInAsync(server, "holder", "Tom");
        var player = await TestPlayers.LoggedInAsync(server, "player");

        Assert.Equal(expected, (await player.UpdateDisplayNameAsync(name)).Error);
        // The server's own check, without the client's pre-check; a name just accepted is now taken.
        using var raw = new HttpRequestMessage(HttpMethod.Put, BackendRoutes.DisplayName)
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { displayName = name }),
        };
        // A third player sends the raw request. If "player" sent it, a name it had just been given
        // would be its own and not a conflict.
        raw.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await server.LoginAsync("raw-player"));
        var response = await server.Http.SendAsync(raw);
        // An accepted name conflicts here as well, because "player" now has it: "Tom 123" succeeds
        // above and then gives 409. " Tom " also gives 409 and not 400, so the server trims outer
        // blanks itself. Names that break the rules give 400.
        var status = expected switch
        {
            BackendError.None or BackendError.NameTaken => HttpStatusCode.Conflict,
            _ => HttpStatusCode.BadRequest,
        };
        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task Setting_ones_own_name_again_succeeds_and_a_rename_frees_the_old_name()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob", "Bob");

        Assert.True((await ann.UpdateDisplayNameAsync("Ann")).IsSuccess);
        // A name differing only in case counts as the same name, so the uniqueness check must
        // leave out the player's own entry.
        Assert.True((await ann.UpdateDisplayNameAsync("ANN")).IsSuccess);
        // The reply carries the name as stored, with outer blanks removed.
        Assert.Equal("Ann", (await ann.UpdateDisplayNameAsync("  Ann ")).Value!.DisplayName);
        Assert.Equal(BackendError.NameTaken, (await bob.UpdateDisplayNameAsync("ann")).Error);

        // Order matters: Bob was refused "ann" just above and can take "Ann" only once this rename
        // has released it.
        Assert.True((await ann.UpdateDisplayNameAsync("Annie")).IsSuccess);
        Assert.True((await bob.UpdateDisplayNameAsync("Ann")).IsSuccess);
        // The lookup must now lead to Bob; an entry left over from Ann's old name would return her
        // id.
        Assert.Equal(bob.PlayerId, (await ann.GetAccountInfoAsync("ann")).Value!.PlayerId);
    }

    [Fact]
    public async Task Account_lookup_gives_only_the_player_id_and_display_name()
    {
        await using var server = await TestPlayers.StartAsync();
        var ann = await TestPlayers.LoggedInAsync(server, "ann-device", "Ann");
        var bob = await TestPlayers.LoggedInAsync(server, "bob-device", "Bob");

        // Lookup follows the same rules as uniqueness: case and outer blanks make no difference.
        var found = await bob.GetAccountInfoAsync("ann");
        Assert.Equal((ann.PlayerId, "Ann"), (found.Value!.PlayerId, found.Value.DisplayName));
        Assert.Equal(ann.PlayerId, (await bob.GetAccountInfoAsync(" Ann ")).Value!.PlayerId);
        Assert.Equal(BackendError.NotFound, (await bob.GetAccountInfoAsync("Nobody")).Error);

        // Read as raw JSON, because the client's typed result would not show extra fields the
        // server might send.
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.AccountLookup + "?displayName=Ann");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await server.LoginAsync("looker"));
        using var json = JsonDocument.Parse(await (await server.Http.SendAsync(request)).Content.ReadAsStringAsync());
        // Sorting makes the order of fields irrelevant, while any added field breaks the equality;
        // new account data cannot reach other players unnoticed.
        Assert.Equal(["displayName", "playerId"], json.RootElement.EnumerateObject().Select(p => p.Name).Order());
    }

    [Fact]
    public async Task Backend_calls_without_a_token_are_refused()
    {
        await using var server = await TestPlayers.StartAsync();
        // Plain requests without an Authorization header, so the refusal comes from the server;
        // the client call below covers the same case on its side.
        foreach (var path in new[] { BackendRoutes.Friends, BackendRoutes.UserData, BackendRoutes.Leaderboards + "/Racing_Daily" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.GetAsync(path)).StatusCode);
        Assert.Equal(BackendError.NotLoggedIn, (await TestPlayers.NewClient(server).GetFriendsAsync()).Error);
    }
}
