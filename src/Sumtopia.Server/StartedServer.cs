using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Server;

/// <summary>The server started inside another process (the game's --host, tests, benchmarks), with the address it got.</summary>
public sealed class StartedServer : IAsyncDisposable
{
    private StartedServer(WebApplication app, string address)
    {
        App = app;
        Address = address;
    }

    public WebApplication App { get; }

    /// <summary>Where it listens; with port 0 asked, the port it got.</summary>
    public string Address { get; }

    /// <summary>Starts the server with <see cref="ServerApp.Create"/>'s flags; fails as the listener fails.</summary>
    public static async Task<StartedServer> StartAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var app = ServerApp.Create(args, configure);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new StartedServer(app, address);
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        // pooled connections keep the database files open after the app has gone
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
