using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Sumtopia.Server.Auth;
using Sumtopia.Server.Backend;
using Sumtopia.Server.Chat;
using Sumtopia.Server.Hubs;
using Sumtopia.Server.Logging;
using Sumtopia.Server.Rooms;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server;

/// <summary>Builds the online services server; used by Program, by the game's --host and by tests.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Flags: --urls URL (default http://127.0.0.1:5080), --db PATH (default ./data/sumtopia.db).
    /// Tests pass --urls http://127.0.0.1:0 and a temporary --db.
    /// </summary>
    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // appsettings.json sits beside the binaries, whichever folder the server (or the game's --host) starts in.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--db"] = "db" });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        // The request lines carry the query, and hub clients without WebSocket headers send their token there.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);

        var dbPath = Path.GetFullPath(builder.Configuration["db"] ?? Path.Combine("data", "sumtopia.db"));
        builder.Logging.AddServerLogFile(builder.Configuration, Path.GetDirectoryName(dbPath)!);

        // storage and sign-in
        builder.Services.AddSingleton(new SqliteDatabase(dbPath));
        builder.Services.AddDeviceAuthentication(builder.Configuration);

        // realtime rooms and chat
        builder.Services.AddHubs();
        builder.Services.AddRoomServer();
        builder.Services.AddChatServer();

        // backend API and the files served beside it
        builder.Services.AddBackendApi();
        configure?.Invoke(builder);

        var app = builder.Build();
        app.Services.GetRequiredService<SqliteDatabase>().Migrate();
        app.UseAuthentication();
        app.UseAuthorization();

        app.MapDeviceAuth();
        app.MapRoomServer();
        app.MapChatServer();
        app.MapBackendApi();
        app.MapServedFiles();
        app.MapPromotion();
        return app;
    }
}
