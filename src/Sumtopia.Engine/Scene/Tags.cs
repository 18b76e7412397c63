namespace Sumtopia.Engine;

/// <summary>Finding nodes by their tag in the loaded scenes.</summary>
public static class Tags
{
    /// <summary>Every live node active in the hierarchy with the tag, scene by scene in tree order.</summary>
    public static Node[] FindAllWithTag(string tag)
    {
        var found = new List<Node>();
        var scenes = GameHost.Current?.Scenes;
        if (scenes == null) return [];
        foreach (var scene in scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                Collect(root, tag, found);
        return found.ToArray();
    }

    public static Node? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public static bool CompareTag(this Node node, string tag) => string.Equals(node.Tag, tag, StringComparison.Ordinal);

    public static bool CompareTag(this Component component, string tag) => component.Node.CompareTag(tag);

    private static void Collect(Node node, string tag, List<Node> found)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        if (node.Tag == tag) found.Add(node);
        foreach (var child in node.Children) Collect(child, tag, found);
    }
}
