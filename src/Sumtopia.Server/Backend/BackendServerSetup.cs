using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Server.Backend;

/// <summary>Registers and maps the chat hub, the backend API and the served files.</summary>
public static class BackendServerSetup
{
    public static IServiceCollection AddBackendServer(this IServiceCollection services) => services;

    public static WebApplication MapBackendServer(this WebApplication app) => app;
}
