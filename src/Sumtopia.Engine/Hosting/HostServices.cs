using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Engine;

/// <summary>The host's services: components bound by the loaded scenes first, then the container.</summary>
internal sealed class HostServices(ServiceProvider container, SceneBindings scenes) : IServiceProvider
{
    public ServiceProvider Container { get; } = container;

    public object? GetService(Type serviceType) => scenes.Resolve(serviceType) ?? Container.GetService(serviceType);
}
