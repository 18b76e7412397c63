/*
 * Wires the room hub into a host: AddRoomServer registers the services and MapRoomServer exposes
 * the endpoint, which also needs SignalR's own services registered.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Server.Rooms;

/// <summary>Registers and maps the room hub.</summary>
public static class RoomServerSetup
{
    public static IServiceCollection AddRoomServer(this IServiceCollection services)
    {
        services.AddOptions<RoomServerOptions>();
        services.AddSingleton<IRoomRegistry, InMemoryRoomRegistry>();
        services.AddSingleton<RoomConnections>();
        // A registration for this exact hub type wins over SignalR's open generic default, so only
        // RoomHub gets this manager.
        services.AddSingleton<HubLifetimeManager<RoomHub>, RoomHubLifetimeManager>();
        services.AddSingleton<RoomCoordinator>();
        services.AddHostedService<RoomTimeoutSweeper>();
        return services;
    }

    public static HubEndpointConventionBuilder MapRoomServer(this IEndpointRouteBuilder app) =>
        app.MapHub<RoomHub>(RoomHubProtocol.Path);
}
