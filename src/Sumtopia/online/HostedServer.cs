using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Sumtopia.Engine;
using Sumtopia.Server;

namespace Sumtopia.Online;

/// <summary>The server run inside the game for a one-machine or LAN game (--host); its files live in a folder of the data folder.</summary>
public sealed class HostedServer : IDisposable
{
    // The server keeps its log and analytics beside its database; a folder of its own keeps them apart from the game's.
    public const string FolderName = "hosted-server";
    public const string DatabaseFileName = "server.db";

    private readonly StartedServer server;

    private HostedServer(StartedServer server)
    {
        this.server = server;
        Address = new Uri(server.Address);
    }

    /// <summary>Where it listens; with port 0 asked, the port it got.</summary>
    public Uri Address { get; }

    /// <summary>Starts the server at <paramref name="url"/>; null (logged) when it cannot listen there.</summary>
    public static HostedServer? Start(Uri url, string dataFolder)
    {
        var args = new[] { "--urls", url.GetLeftPart(UriPartial.Authority), "--db", Path.Combine(dataFolder, FolderName, DatabaseFileName) };
        StartedServer server;
        try
        {
            // off the game's main-thread context: the server's continuations must not wait for a frame
            server = Task.Run(() => StartedServer.StartAsync(args, builder => builder.Logging.AddFilter(null, Microsoft.Extensions.Logging.LogLevel.Warning))).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            Log.Error("Cannot host the server at " + url + ": " + e.Message);
            return null;
        }
        Log.Info("Hosting the server at " + server.Address);
        return new HostedServer(server);
    }

    public void Dispose()
    {
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
