using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

/// <summary>Registers the stores of the backend API and the files it serves.</summary>
public static class BackendServerSetup
{
    public static IServiceCollection AddBackendApi(this IServiceCollection services)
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
        return services;
    }
}
