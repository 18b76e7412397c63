namespace Sumtopia.Engine;

/// <summary>
/// Named node builders. An instance is built detached, injected, then appended as the last child of its
/// parent (or made a root of the active scene), so its components wake up with their services in place.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Node>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for <paramref name="name"/>.</summary>
    public static void Register(string name, Func<Node> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (Builders) Builders[name] = build;
    }

    public static bool IsRegistered(string name)
    {
        lock (Builders) return Builders.ContainsKey(name);
    }

    public static Node Instantiate(string name, Node? parent = null)
    {
        Func<Node>? build;
        lock (Builders) Builders.TryGetValue(name, out build);
        if (build == null) throw new ArgumentException($"no template named '{name}' is registered", nameof(name));
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");

        Node node;
        using (Node.BeginDetached()) node = build() ?? throw new InvalidOperationException($"template '{name}' built nothing");
        Injector.Inject(node, host.Services);
        if (parent != null) node.SetParent(parent, worldPositionStays: false);
        // Inside another builder a parentless instance stays detached, like any new node there.
        else if (!Node.Building && host.Scenes.ActiveScene is { } scene) scene.Add(node);
        return node;
    }

    /// <summary>Instantiates and returns the component of type T on the instance's root.</summary>
    public static T Instantiate<T>(string name, Node? parent = null) where T : class
    {
        var node = Instantiate(name, parent);
        return node.GetComponent<T>() ?? throw new InvalidOperationException($"template '{name}' has no {typeof(T).Name} on its root");
    }
}
