/*
 * Exercises the backend client against a running test server, a listener that accepts connections
 * but never replies, and a port where nothing listens. The tests check which thread a result
 * continues on, which BackendError a failure becomes, and that a refused session token is replaced
 * during a later call. The failure tests build their client through the helper at the end of the
 * class, so one timeout governs the whole call; the others use a server from TestPlayers.
 */
using System.Net;
using System.Net.Sockets;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;

namespace Sumtopia.Online.Tests.Backend;

public class BackendClientTests
{
    [Fact]
    public async Task Results_are_handed_over_on_the_main_thread()
    {
        await using var server = await TestPlayers.StartAsync();
        var main = new TestMainThread();
        var client = TestPlayers.NewClient(server, context: main);
        var login = client.LoginAsync("main-thread");

        int? continuedOn = null;
        // ExecuteSynchronously runs this on the thread that completes login, so the recorded id is
        // that thread's. Without it the continuation could move to another thread and the final
        // comparison would prove nothing.
        var observed = login.ContinueWith(t => { continuedOn = Environment.CurrentManagedThreadId; return t.Result; },
            TaskContinuationOptions.ExecuteSynchronously);
        // Gives the local server time to answer, so an unfinished login points to the missing
        // drain and not to a slow reply.
        await Task.Delay(300);
        Assert.False(login.IsCompleted); // waits for the main thread's drain
        var result = await main.RunUntil(observed);

        Assert.True(result.IsSuccess);
        Assert.Equal(main.DrainingThread, continuedOn);
    }

    [Fact]
    public async Task A_server_that_never_answers_gives_a_timeout()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        // Keeping the sockets referenced stops them from being finalized and closed, which the
        // client could see as a network error instead of a timeout.
        _ = Task.Run(async () => { while (true) accepted.Add(await silent.AcceptSocketAsync()); });
        var url = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port;

        var client = Client(url, TimeSpan.FromMilliseconds(300));
        var started = DateTime.UtcNow;
        Assert.Equal(BackendError.Timeout, (await client.LoginAsync("slow")).Error);
        Assert.Equal(BackendError.Timeout, (await client.GetRemoteConfigAsync()).Error);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task No_server_gives_a_network_error_and_calls_before_login_say_so()
    {
        int port;
        // Binding to port 0 picks a free port; disposing the listener leaves a number that refuses
        // connections.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        var client = Client("http://127.0.0.1:" + port, TimeSpan.FromSeconds(5));
        Assert.Equal(BackendError.Network, (await client.LoginAsync("nobody-home")).Error);
        Assert.Equal(BackendError.Network, (await client.GetRemoteConfigAsync()).Error);
        // Unlike the remote config call, this one needs a session, so it reports the missing login
        // even though the server is unreachable.
        Assert.Equal(BackendError.NotLoggedIn, (await client.GetLeaderboardAsync("Racing_Daily", 0, 10)).Error);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public async Task A_session_the_server_no_longer_knows_is_renewed_once()
    {
        await using var server = await TestPlayers.StartAsync();
        var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var auth = new DeviceLoginClient(http, new DeviceSecretStore(Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N"))));
        var client = new BackendClient(http, auth);
        await client.LoginAsync("renewing");
        var stale = auth.Session!;
        // As after a server restart: the token the client holds is refused.
        typeof(DeviceLoginClient).GetField("session", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(auth, stale with { Token = stale.Token[..^4] + "AAAA" });

        // Succeeds only if the client reacts to the refused token by logging in again and
        // repeating the request.
        Assert.True((await client.GetFriendsAsync()).IsSuccess);
        Assert.NotEqual(stale.Token[..^4] + "AAAA", auth.Session!.Token);
    }

    private static BackendClient Client(string url, TimeSpan timeout)
    {
        // HttpClient's own timeout is switched off so that only the timeout passed to both clients
        // below can end a wait.
        var http = new HttpClient { BaseAddress = new Uri(url), Timeout = Timeout.InfiniteTimeSpan };
        var secrets = new DeviceSecretStore(Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N")));
        return new BackendClient(http, new DeviceLoginClient(http, secrets, timeout), null, timeout);
    }
}
