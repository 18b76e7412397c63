/*
 * Hosts a complete server in the test process and gives a test an HttpClient aimed at it. The
 * static start methods create a unique temporary folder, pass it to StartInAsync as the home of
 * the database, and return only after the server has started. The private constructor then takes
 * the actual address from the started server. Disposing stops the server and removes the folder.
 */
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Sumtopia.Server;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Online.Tests;

/// <summary>The real server on a free loopback port with a fresh database, for one test.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly StartedServer server;
    private readonly string folder;

    private RunningServer(StartedServer server, string folder)
    {
        this.server = server;
        this.folder = folder;
        BaseUrl = server.Address;
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public WebApplication App => server.App;

    public string BaseUrl { get; }

    /// <summary>The folder of the database, the log and the served files.</summary>
    public string Folder => folder;

    public HttpClient Http { get; }

    public static Task<RunningServer> StartAsync(Action<WebApplicationBuilder>? configure = null, params string[] extraArgs) =>
        StartInAsync(NewFolder(), configure, extraArgs);

    /// <summary>Starts with "remote-config.json" in its folder, so its remote values are <paramref name="remoteConfigJson"/>.</summary>
    public static async Task<RunningServer> StartWithRemoteConfigAsync(string remoteConfigJson)
    {
        var folder = NewFolder();
        // The file has to be in place before the server starts, so the folder is created here and
        // not left to StartAsync.
        await File.WriteAllTextAsync(Path.Combine(folder, "remote-config.json"), remoteConfigJson);
        return await StartInAsync(folder, null, []);
    }

    private static string NewFolder()
    {
        // The random part keeps tests that run at the same time from sharing a database.
        var folder = Path.Combine(Path.GetTempPath(), "sumtopia-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static async Task<RunningServer> StartInAsync(string folder, Action<WebApplicationBuilder>? configure, string[] extraArgs)
    {
        // Port 0 makes the system choose a free port, so the real address is known only after the
        // start and is read from server.Address. Extra arguments are appended after the defaults.
        var args = new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "test.db") }.Concat(extraArgs).ToArray();
        return new RunningServer(await StartedServer.StartAsync(args, configure), folder);
    }

    /// <summary>Device login; returns the session token.</summary>
    public async Task<string> LoginAsync(string userId, string secret = "0123456789abcdef-secret")
    {
        var response = await Http.PostAsJsonAsync("/api/auth/device", new DeviceLoginRequest(userId, secret));
        // A refused login throws here, so callers never receive a token from an error reply.
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<DeviceLoginReply>())!.Token;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await server.DisposeAsync();
        // Deletion comes last because the server may hold its database open until it is disposed.
        // A folder that still cannot be removed is left in place, so cleanup trouble does not fail
        // a test that passed.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

