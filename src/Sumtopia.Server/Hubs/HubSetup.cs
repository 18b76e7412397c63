using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Sumtopia.Server.Hubs;

/// <summary>What the room and chat hubs share: message size, time-outs and the protocol.</summary>
public static class HubSetup
{
    public static IServiceCollection AddHubs(this IServiceCollection services)
    {
        services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = 64 * 1024;
            o.EnableDetailedErrors = false;
            // Clients ping every 15 s; one that has pinged and then goes quiet for this long is cut off.
            o.ClientTimeoutInterval = TimeSpan.FromSeconds(30);
        });
        services.RemoveAll<IHubProtocol>();
        services.AddSingleton<IHubProtocol, StrictJsonHubProtocol>();
        return services;
    }
}
