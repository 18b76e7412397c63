/*
 * Builds backend clients that talk over HTTP to a running test server. StartAsync gives the
 * server, NewClient wires a client to it without logging in, and LoggedInAsync adds the device
 * login and the optional name, asserting both so that a broken setup fails there and not in a
 * later check.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;

namespace Sumtopia.Online.Tests.Backend;

/// <summary>Real backend clients against a running test server, each with its own device secret file.</summary>
public static class TestPlayers
{
    public static Task<RunningServer> StartAsync(ManualClock? clock = null) =>
        RunningServer.StartAsync(builder =>
        {
            if (clock is not null) builder.Services.AddSingleton<TimeProvider>(clock);
        });

    public static BackendClient NewClient(RunningServer server, string? secretPath = null, SynchronizationContext? context = null, TimeSpan? timeout = null)
    {
        // HttpClient's own default limit of 100 seconds is switched off so that it cannot cut in
        // before the timeout handed to both clients below.
        var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = Timeout.InfiniteTimeSpan };
        var secrets = new DeviceSecretStore(secretPath ?? Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N")));
        return new BackendClient(http, new DeviceLoginClient(http, secrets, timeout), context, timeout);
    }

    /// <summary>A logged-in player, with a display name when one is given.</summary>
    public static async Task<BackendClient> LoggedInAsync(RunningServer server, string userId, string? displayName = null)
    {
        var client = NewClient(server);
        var login = await client.LoginAsync(userId);
        Assert.True(login.IsSuccess, login.ToString());
        if (displayName is not null)
        {
            var named = await client.UpdateDisplayNameAsync(displayName);
            Assert.True(named.IsSuccess, named.ToString());
        }
        return client;
    }
}
