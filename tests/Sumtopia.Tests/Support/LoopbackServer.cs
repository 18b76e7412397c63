/*
 * Runs the server application inside the test process and removes its files afterwards. The
 * instance is built only once the application has started, so its address is already the bound
 * one. Disposal stops the application before deleting the folder it works in.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Server;

namespace Sumtopia.Tests.Support;

/// <summary>The real server on a free loopback port, with its own folder for the database, remote values and analytics.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LoopbackServer(WebApplication app, string folder, string url)
    {
        this.app = app;
        Folder = folder;
        Url = url;
    }

    public string Folder { get; }

    public string Url { get; }

    public static async Task<LoopbackServer> StartAsync(string? remoteConfigJson = null)
    {
        var folder = Directory.CreateTempSubdirectory("sumtopia-server-").FullName;
        // Written before the application is created, so the file is there from its start; null
        // leaves no file.
        if (remoteConfigJson != null) await File.WriteAllTextAsync(Path.Combine(folder, "remote-config.json"), remoteConfigJson);
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "server.db")],
            builder => builder.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackServer(app, folder, url);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled connections can keep the database file open, which would block the delete on
        // Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
