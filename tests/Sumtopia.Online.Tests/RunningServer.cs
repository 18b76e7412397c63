using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Server;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Online.Tests;

/// <summary>The real server on a free loopback port with a fresh database, for one test.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly string folder;

    private RunningServer(WebApplication app, string folder, string baseUrl)
    {
        App = app;
        this.folder = folder;
        BaseUrl = baseUrl;
        Http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public WebApplication App { get; }

    public string BaseUrl { get; }

    /// <summary>The folder of the database, the log and the served files.</summary>
    public string Folder => folder;

    public HttpClient Http { get; }

    public static async Task<RunningServer> StartAsync(Action<WebApplicationBuilder>? configure = null, params string[] extraArgs)
    {
        var folder = Path.Combine(Path.GetTempPath(), "sumtopia-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var args = new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "test.db") }.Concat(extraArgs).ToArray();
        var app = ServerApp.Create(args, configure);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, folder, address);
    }

    /// <summary>Device login; returns the session token.</summary>
    public async Task<string> LoginAsync(string userId, string secret = "0123456789abcdef-secret")
    {
        var response = await Http.PostAsJsonAsync("/api/auth/device", new DeviceLoginRequest(userId, secret));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<DeviceLoginReply>())!.Token;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

