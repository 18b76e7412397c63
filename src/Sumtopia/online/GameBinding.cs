using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;

namespace Sumtopia.Online;

/// <summary>How the game reaches its one component of a kind: the loaded one, else the container's, made on demand.</summary>
internal static class GameBinding
{
    public static T Get<T>() where T : Behaviour
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        return host.Scenes.FindObjectOfType<T>() ?? host.Services.GetRequiredService<T>();
    }

    /// <summary>
    /// A new object named after the component, kept across scene loads; injected before it is enabled, so its
    /// enable hook already has its services.
    /// </summary>
    public static T Create<T>(IServiceProvider services, string? name = null) where T : Behaviour, new()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        var node = new Node(name ?? typeof(T).Name);
        node.SetActive(false);
        host.Scenes.PersistentScene.Add(node);
        var component = node.AddComponent<T>();
        Injector.Inject(component, services);
        node.SetActive(true);
        return component;
    }
}
