using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;

namespace Sumtopia.Online;

/// <summary>How the game reaches its one component of a kind: the loaded one, else the container's, made on demand.</summary>
public static class GameBinding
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
    public static T Create<T>(IServiceProvider services, string? name = null) where T : Behaviour, new() =>
        Create<T>(component => Injector.Inject(component, services), name);

    /// <summary>The same with the collaborators handed over by <paramref name="construct"/> (several stacks in one process).</summary>
    public static T Create<T>(Action<T> construct, string? name = null) where T : Behaviour, new()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        var node = new Node(name ?? typeof(T).Name);
        node.SetActive(false);
        host.Scenes.PersistentScene.Add(node);
        var component = node.AddComponent<T>();
        construct(component);
        node.SetActive(true);
        return component;
    }
}
