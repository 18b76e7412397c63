namespace Sumtopia.Engine;

/// <summary>
/// Scene components handed out by the container while their scene is loaded. The container is built before any
/// scene, so it cannot hold them itself; the host's service provider asks here first.
/// </summary>
internal sealed class SceneBindings
{
    private readonly Dictionary<Type, List<(Scene Scene, Component Component)>> byContract = [];

    /// <summary>Binds the component as its own type and every interface it implements; a later binding hides an earlier one.</summary>
    public void Bind(Scene scene, Component component)
    {
        foreach (var contract in Contracts(component.GetType()))
        {
            if (!byContract.TryGetValue(contract, out var list)) byContract[contract] = list = [];
            list.Add((scene, component));
        }
    }

    public void Unbind(Scene scene)
    {
        foreach (var list in byContract.Values) list.RemoveAll(entry => entry.Scene == scene);
    }

    /// <summary>The newest live component bound as <paramref name="contract"/>, or null.</summary>
    public object? Resolve(Type contract)
    {
        if (!byContract.TryGetValue(contract, out var list)) return null;
        for (var i = list.Count - 1; i >= 0; i--)
            if (!list[i].Component.IsDestroyed) return list[i].Component;
        return null;
    }

    private static IEnumerable<Type> Contracts(Type type)
    {
        yield return type;
        foreach (var contract in type.GetInterfaces())
            if (contract != typeof(IDisposable) && contract != typeof(IAsyncDisposable))
                yield return contract;
    }
}
