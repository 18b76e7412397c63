using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Engine;
using Sumtopia.Server;

namespace Sumtopia.Online;

/// <summary>The server run inside the game for a one-machine or LAN game (--host); its database lives in the data folder.</summary>
public sealed class HostedServer : IDisposable
{
    public const string DatabaseFileName = "hosted-server.db";

    private readonly WebApplication app;

    private HostedServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    /// <summary>Where it listens; with port 0 asked, the port it got.</summary>
    public Uri Address { get; }

    /// <summary>Starts the server at <paramref name="url"/>; null (logged) when it cannot listen there.</summary>
    public static HostedServer? Start(Uri url, string dataFolder)
    {
        var args = new[] { "--urls", url.GetLeftPart(UriPartial.Authority), "--db", Path.Combine(dataFolder, DatabaseFileName) };
        var app = ServerApp.Create(args, builder => builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning));
        try
        {
            // off the game's main-thread context: the server's continuations must not wait for a frame
            Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            Log.Error("Cannot host the server at " + url + ": " + e.Message);
            ((IDisposable)app).Dispose();
            return null;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        Log.Info("Hosting the server at " + (address ?? url.ToString()));
        return new HostedServer(app, address is null ? url : new Uri(address));
    }

    public void Dispose()
    {
        Task.Run(async () =>
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }).GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
