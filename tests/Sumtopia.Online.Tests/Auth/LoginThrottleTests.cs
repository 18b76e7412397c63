/*
 * Checks how the login endpoint slows down repeated wrong secrets, per user id and per client
 * address. Each test starts its own server on a ManualClock, so waits pass by moving clock.Now
 * instead of sleeping. LoginAsync posts straight to the endpoint, which lets the tests read status
 * codes and the Retry-After header. An id's first login creates its account with the secret sent,
 * so tests log in with Secret before they send Wrong. FromAddress supplies a client that reaches
 * the server from another local address.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Online.Tests.Backend;
using Sumtopia.Server.Auth;

namespace Sumtopia.Online.Tests.Auth;

public class LoginThrottleTests
{
    /// <summary>
    /// The two secrets have equal length and differ only in their ending, so Wrong is turned down
    /// for its value and not its shape.
    /// </summary>
    private const string Secret = "0123456789abcdef-right";
    private const string Wrong = "0123456789abcdef-wrong";
    private static readonly DateTimeOffset Start = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Wrong_secrets_past_the_free_ones_are_answered_429_and_the_right_one_works_after_the_wait()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestPlayers.StartAsync(clock);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server.Http, "ann", Secret)).StatusCode);
        // Failures within the free allowance get a plain 401; the wait applies from the next
        // attempt on.
        for (var i = 0; i < LoginThrottle.FreeFailuresPerUser; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(server.Http, "ann", Wrong)).StatusCode);

        // Even the right secret waits: the answer must not tell a guesser anything.
        var refused = await LoginAsync(server.Http, "ann", Secret);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        // Another player is not held up by Ann's guesser.
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server.Http, "bob", Secret)).StatusCode);

        // The clock moves by exactly the announced wait, so an attempt at that very moment must
        // already be let through.
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server.Http, "ann", Secret)).StatusCode);
        // The success cleared the count: one slip of the real device is an ordinary 401 again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(server.Http, "ann", Wrong)).StatusCode);
    }

    [Fact]
    public async Task The_wait_doubles_with_every_further_failure_up_to_a_minute()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestPlayers.StartAsync(clock);
        // Without this login the first Wrong would create the account and become its valid secret.
        await LoginAsync(server.Http, "ann", Secret);
        for (var i = 0; i < LoginThrottle.FreeFailuresPerUser; i++) await LoginAsync(server.Http, "ann", Wrong);

        var waits = new List<double>();
        for (var round = 0; round < 8; round++)
        {
            // This attempt falls inside the wait and is refused without counting as a failure; if
            // it counted, the waits would grow by more than one doubling a round.
            var refused = await LoginAsync(server.Http, "ann", Wrong);
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            var wait = refused.Headers.RetryAfter!.Delta!.Value;
            waits.Add(wait.TotalSeconds);
            clock.Now += wait;
            // Once the wait is over the secret is checked again. This 401 is the round's one new
            // failure and sets the next, longer wait.
            Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(server.Http, "ann", Wrong)).StatusCode);
        }

        // The seventh wait would be 64 seconds by doubling, but is cut to 60 and stays there.
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], waits);
        // The last round ended in a failure, so a wait is pending; moving on by the longest one is
        // enough to outlast it.
        clock.Now += LoginThrottle.LongestWait;
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server.Http, "ann", Secret)).StatusCode);
    }

    [Fact]
    public async Task Failures_spread_over_many_ids_hold_up_their_address_and_not_another()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestPlayers.StartAsync(clock);
        // One id for each failure the address may make, so the address reaches its limit while
        // each id has failed just once.
        var ids = Enumerable.Range(0, LoginThrottle.FreeFailuresPerAddress).Select(i => "player-" + i).ToList();
        // Creates the accounts first, so that the wrong secrets below have something to be
        // compared with.
        foreach (var id in ids) await LoginAsync(server.Http, id, Secret);

        foreach (var id in ids) Assert.Equal(HttpStatusCode.Unauthorized, (await LoginAsync(server.Http, id, Wrong)).StatusCode);

        // This id has no failures of its own, so the refusal can only come from the address.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await LoginAsync(server.Http, "newcomer", Secret)).StatusCode);
        using var elsewhere = FromAddress(server.BaseUrl, IPAddress.Parse("127.0.0.2"));
        // player-0 has failed once, which is within its own allowance, so a different address is
        // enough to let it in.
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(elsewhere, "player-0", Secret)).StatusCode);
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.OK, (await LoginAsync(server.Http, "newcomer", Secret)).StatusCode);
    }

    private static Task<HttpResponseMessage> LoginAsync(HttpClient http, string userId, string secret) =>
        http.PostAsJsonAsync("/api/auth/device", new DeviceLoginRequest(userId, secret));

    // Linux answers on all of 127.0.0.0/8, so a second loopback address stands for a second machine.
    private static HttpClient FromAddress(string baseUrl, IPAddress local) =>
        new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Binding before connecting fixes the source address the server sees; port 0 lets
                // the system choose a free port.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // With ownsSocket set, disposing the stream closes the socket, so the HTTP handler
                // needs no handle of its own to it.
                return new NetworkStream(socket, ownsSocket: true);
            },
        })
        { BaseAddress = new Uri(baseUrl) };
}
