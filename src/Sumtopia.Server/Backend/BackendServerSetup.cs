using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Sumtopia.Online.Backend;
using Sumtopia.Server.Chat;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

/// <summary>Registers and maps the chat hub, the backend API and the served files.</summary>
public static class BackendServerSetup
{
    public static IServiceCollection AddBackendServer(this IServiceCollection services)
    {
        // The database is registered as an instance before this runs; its tables must join the migrations
        // that run at start.
        var database = services.FirstOrDefault(d => d.ServiceType == typeof(SqliteDatabase))?.ImplementationInstance as SqliteDatabase
            ?? throw new InvalidOperationException("Register the SqliteDatabase instance before the backend.");
        BackendSchema.Register(database);

        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<IStatisticsStore, SqliteStatisticsStore>();
        services.AddSingleton<IFriendStore, SqliteFriendStore>();
        services.AddSingleton<IUserDataStore, SqliteUserDataStore>();
        services.AddSingleton<ServerDataFolder>();
        services.AddSingleton<RemoteConfigSource>();
        services.AddSingleton<AnalyticsSink>();
        services.AddSingleton<IChatRegistry, ChatRegistry>();
        return services;
    }

    public static WebApplication MapBackendServer(this WebApplication app)
    {
        app.MapBackendApi();
        app.MapHub<ChatHub>(BackendRoutes.ChatHub);
        return app;
    }
}
