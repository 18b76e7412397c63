using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Server.Rooms;

/// <summary>Registers and maps the room hub.</summary>
public static class RoomServerSetup
{
    public static IServiceCollection AddRoomServer(this IServiceCollection services) => services;

    public static WebApplication MapRoomServer(this WebApplication app) => app;
}
