/*
 * Checks device login and the session tokens it hands out: registration on first login, refusal of
 * malformed requests, token validation, and keeping tokens out of the log. Most tests send HTTP
 * requests to a server of their own, while the tampering and expiry test calls SessionTokens
 * directly with a clock it controls. The database test runs two servers one after the other with
 * the same signing key, to separate a valid signature from an existing account.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Auth;

namespace Sumtopia.Online.Tests;

public class DeviceAuthTests
{
    [Fact]
    public async Task First_login_registers_and_later_logins_check_the_secret()
    {
        await using var server = await RunningServer.StartAsync();
        var first = await server.LoginAsync("player-1", "secret-secret-secret");
        var again = await server.LoginAsync("player-1", "secret-secret-secret");
        Assert.False(string.IsNullOrEmpty(first));
        Assert.False(string.IsNullOrEmpty(again));

        // The right id with a different secret must be refused, and must not register again or
        // replace the stored secret's role.
        var wrong = await server.Http.PostAsJsonAsync("/api/auth/device", new DeviceLoginRequest("player-1", "another-secret-123"));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
    }

    /// <summary>
    /// The rows with a bad id carry a well-formed secret, and the last two the reverse, so each
    /// refusal has a single cause. The id with a trailing newline looks right at a glance and must
    /// still be refused.
    /// </summary>
    [Theory]
    [InlineData("", "0123456789abcdef")]
    [InlineData(null, "0123456789abcdef")]
    [InlineData("has space", "0123456789abcdef")]
    [InlineData("player\n", "0123456789abcdef")]
    [InlineData("x'; DROP TABLE accounts;--", "0123456789abcdef")]
    [InlineData("player", "short")]
    [InlineData("player", null)]
    public async Task Malformed_requests_are_refused(string? userId, string? secret)
    {
        await using var server = await RunningServer.StartAsync();
        var response = await server.Http.PostAsJsonAsync("/api/auth/device", new DeviceLoginRequest(userId, secret));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Parallel_first_logins_make_one_account()
    {
        await using var server = await RunningServer.StartAsync();
        // Eight logins race to register one id with the same secret. Whichever wins, the others
        // must end up as ordinary logins and not as errors or extra accounts.
        var logins = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.LoginAsync("same-player", "the-same-secret-1")));
        var tokens = server.App.Services.GetService(typeof(SessionTokens)) as SessionTokens;
        // Each token is validated to read its account id, and Distinct folds equal ids. The query
        // is lazy, so the inner assertions run only when Assert.Single walks through it.
        var accounts = logins.Select(t => { Assert.True(tokens!.TryValidate(t, out var id)); return id.AccountId; }).Distinct();
        Assert.Single(accounts);
    }

    [Fact]
    public void Tokens_reject_tampering_and_expiry()
    {
        // Both token makers below read this variable through their lambdas, so changing it later
        // moves their clock without any waiting.
        var now = DateTimeOffset.UtcNow;
        var tokens = new SessionTokens(new byte[32], () => now);
        var token = tokens.Issue(new SessionIdentity(7, "abc"));
        Assert.True(tokens.TryValidate(token, out var identity));
        Assert.Equal(new SessionIdentity(7, "abc"), identity);

        // Same clock but another key, so only the signature can make the token fail.
        var other = new SessionTokens(Enumerable.Repeat((byte)1, 32).ToArray(), () => now);
        Assert.False(other.TryValidate(token, out _));
        // the signature's first character carries six whole bits; a change at the end could fall in padding bits
        var signatureStart = token.IndexOf('.') + 1;
        // Picks a character that is sure to differ: 'B' if the signature starts with 'A',
        // otherwise 'A'.
        var flipped = token[signatureStart] == 'A' ? 'B' : 'A';
        Assert.False(tokens.TryValidate(token[..signatureStart] + flipped + token[(signatureStart + 1)..], out _));
        Assert.False(tokens.TryValidate("garbage", out _));

        // One second past the lifetime; the token that passed at the start must now fail although
        // it is unchanged.
        now += SessionTokens.Lifetime + TimeSpan.FromSeconds(1);
        Assert.False(tokens.TryValidate(token, out _));
    }

    /// <summary>
    /// Covers two states of the new database: no account at all, and one where "bob" has logged in
    /// first and may hold the id that Alice's token names. Looking up the id alone would let the
    /// token through in the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_token_counts_only_while_its_account_is_in_the_database(bool idTakenByAnother)
    {
        // a configured key outlives the database: here a fresh one behind the same key
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        string token;
        // The block disposes the first server before the second one starts; only the token and the
        // key are carried over.
        await using (var before = await RunningServer.StartAsync(null, "--Auth:TokenKey", key))
            token = await before.LoginAsync("alice");
        await using var after = await RunningServer.StartAsync(null, "--Auth:TokenKey", key);
        if (idTakenByAnother) await after.LoginAsync("bob");

        foreach (var path in new[] { "/api/user-data", "/api/friends" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.Unauthorized, (await after.Http.SendAsync(request)).StatusCode);
        }
        // The two reads above are followed by a write, so that a stale token is refused on both
        // kinds of request.
        using var post = new HttpRequestMessage(HttpMethod.Post, "/api/statistics")
        {
            Content = JsonContent.Create(new { statistics = new[] { new { name = "Racing_Daily", value = 5 } } }),
        };
        post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(HttpStatusCode.Unauthorized, (await after.Http.SendAsync(post)).StatusCode);
    }

    [Fact]
    public async Task Hub_tokens_in_the_query_never_reach_the_log()
    {
        var logs = new Rooms.LogCapture(LogLevel.Trace);
        await using var server = await RunningServer.StartAsync(builder =>
        {
            // an operator turning every category up to Trace still gets no token in the log
            builder.Configuration["Logging:LogLevel:Default"] = "Trace";
            builder.Configuration["Logging:LogLevel:Microsoft"] = "Trace";
            builder.Logging.AddProvider(logs);
        });
        var token = await server.LoginAsync("player-1");
        // a client that cannot send headers on a WebSocket puts the token in the query
        foreach (var path in new[] { Online.Rooms.RoomHubProtocol.Path, Online.Backend.BackendRoutes.ChatHub })
        {
            var response = await server.Http.PostAsync(path + "/negotiate?negotiateVersion=1&access_token=" + Uri.EscapeDataString(token), null);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        // Shows that the capture did see the hub requests; without it, the next check would also
        // pass on an empty log.
        Assert.Contains(logs.Lines, l => l.Contains("/hubs/", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Health_answers_without_a_token()
    {
        await using var server = await RunningServer.StartAsync();
        var response = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }
}
