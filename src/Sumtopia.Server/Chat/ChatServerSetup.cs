/*
 * Wires the chat into the host in two steps: AddChatServer puts the clock and one shared registry
 * into the container, and MapChatServer then exposes the hub at its route.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Sumtopia.Online.Backend;

namespace Sumtopia.Server.Chat;

/// <summary>Registers and maps the chat hub.</summary>
public static class ChatServerSetup
{
    public static IServiceCollection AddChatServer(this IServiceCollection services)
    {
        // TryAdd leaves a clock that was registered earlier in place.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<IChatRegistry, ChatRegistry>();
        return services;
    }

    public static HubEndpointConventionBuilder MapChatServer(this IEndpointRouteBuilder app) =>
        app.MapHub<ChatHub>(BackendRoutes.ChatHub);
}
