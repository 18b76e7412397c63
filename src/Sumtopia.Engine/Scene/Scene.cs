namespace Sumtopia.Engine;

/// <summary>A loaded scene: named root nodes built by the scene's registered builder.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = [];
    private readonly SceneBindings bindings;

    internal Scene(string name, SceneBindings bindings)
    {
        Name = name;
        this.bindings = bindings;
    }

    public string Name { get; }

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>True between the end of its build and its unload.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<Node> RootList => roots;

    /// <summary>Makes <paramref name="node"/> (with its subtree) a root of this scene.</summary>
    public Node Add(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed) throw new InvalidOperationException($"cannot add destroyed node '{node.Name}' to scene '{Name}'");
        node.MoveToScene(this);
        return node;
    }

    /// <summary>
    /// Hands <paramref name="component"/> out from the container, as its own type and every interface it implements,
    /// until this scene unloads (a later binding of the same type hides it meanwhile). Call it while the scene is built,
    /// so the scene's own nodes receive it when they are injected.
    /// </summary>
    public T Bind<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        bindings.Bind(this, component);
        return component;
    }

    /// <summary>A root with the name, or a node by path from the roots ("Canvas/Panel").</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || root.Name != rootName) continue;
            if (slash < 0) return root;
            if (root.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void AddRoot(Node node) => node.AddRootTo(this);
}
