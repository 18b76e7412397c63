namespace Sumtopia.Engine;

/// <summary>
/// An object of the scene graph: a name, a transform, ordered children (the last is drawn on top) and components.
/// A new node joins the active scene, except while a scene or template is being built.
/// Callbacks of its components run only while it is active in a loaded scene.
/// </summary>
public sealed class Node
{
    [ThreadStatic] private static int detachedScope;

    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private Node? parent;
    private Scene? scene;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private bool running;
    private int activationVersion;
    private List<IDisposable>? disposables;
    private CancellationTokenSource? destroyCts;

    public Node(string name, Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        if (detachedScope == 0 && GameHost.Current?.Scenes.ActiveScene is { } active) active.AddRoot(this);
        else RefreshActivation();
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>Free layer number for filtering (physics, cameras); 0 by default.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Node? Parent => parent;

    public IReadOnlyList<Node> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this node belongs to; null while detached.</summary>
    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True from <see cref="Destroy(Node)"/> on, though the node goes away only at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Cancelled when the node is destroyed.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            destroyCts ??= new CancellationTokenSource();
            if (IsDestroyed && Removed) destroyCts.Cancel();
            return destroyCts.Token;
        }
    }

    internal List<Node> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>Active in a loaded scene: its components receive callbacks.</summary>
    internal bool Running => running;

    internal bool Removed { get; private set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivation();
    }

    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent && (newParent != null || scene != null)) return;
        if (newParent != null)
        {
            for (var n = newParent; n != null; n = n.parent)
                if (n == this) throw new InvalidOperationException($"cannot put '{Name}' under its own descendant '{newParent.Name}'");
            if (newParent.Removed) throw new InvalidOperationException($"cannot put '{Name}' under destroyed '{newParent.Name}'");
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        var oldParent = parent;

        Unlink();
        if (newParent != null)
        {
            parent = newParent;
            newParent.children.Add(this);
            SetSceneRecursive(newParent.scene);
        }
        else
        {
            var target = scene ?? (detachedScope == 0 ? GameHost.Current?.Scenes.ActiveScene : null);
            if (target != null) target.RootList.Add(this);
            SetSceneRecursive(target);
        }

        if (worldPositionStays) Transform.KeepWorld(position, rotation, scale);
        else Transform.ForceInvalidate();
        Transform.OnParentChanged(oldParent?.Transform);
        oldParent?.Transform.OnChildrenChanged();
        newParent?.Transform.OnChildrenChanged();
        RefreshActivation();
    }

    public int GetSiblingIndex()
    {
        var list = SiblingList;
        return list?.IndexOf(this) ?? -1;
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        if (list == null) return;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        parent?.Transform.OnChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed node '{Name}'");
        components.Add(component);
        component.Attach(this);
        if (running) component.NodeActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T found && !components[i].IsDestroyed) return found;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends this node's live components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T found && !components[i].IsDestroyed) results.Add(found);
    }

    /// <summary>First T on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeInHierarchy)) return null;
        if (GetComponent<T>() is { } own) return own;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeInHierarchy)) return;
        GetComponents(results);
        for (var i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
            if (!n.IsDestroyed && n.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', e.g. "Panel/OkButton".</summary>
    public Node? Find(string path)
    {
        var current = this;
        // read segment by segment: animation clips resolve their paths every frame, so nothing is allocated here
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            Node? next = null;
            for (var i = 0; i < current.children.Count; i++)
            {
                var child = current.children[i];
                if (!child.IsDestroyed && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, this node included) with the name, active or not.</summary>
    public Node? FindDeep(string name)
    {
        if (IsDestroyed) return null;
        if (Name == name) return this;
        for (var i = 0; i < children.Count; i++)
            if (children[i].FindDeep(name) is { } found) return found;
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Destroys the node and its subtree at the end of the frame; <see cref="IsDestroyed"/> is true at once.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        node.MarkDestroyed();
        if (GameHost.Current is { } host) host.QueueDestroy(node);
        else node.DestroyNow();
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.MarkDestroyed();
        if (GameHost.Current is { } host) host.QueueDestroy(component);
        else component.Node.DestroyComponentNow(component);
    }

    /// <summary>Keeps a root node (and its subtree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        var root = node;
        while (root.parent != null) root = root.parent;
        host.Scenes.PersistentScene.Add(root);
    }

    public override string ToString() => Name;

    internal void AddDisposable(IDisposable disposable)
    {
        if (Removed)
        {
            disposable.Dispose();
            return;
        }
        (disposables ??= []).Add(disposable);
    }

    /// <summary>True while a scene or template builder runs on this thread: new nodes stay detached.</summary>
    internal static bool Building => detachedScope > 0;

    internal static Scope BeginDetached()
    {
        detachedScope++;
        return new Scope();
    }

    internal readonly struct Scope : IDisposable
    {
        public void Dispose() => detachedScope--;
    }

    /// <summary>Makes this node a root of <paramref name="target"/>.</summary>
    internal void MoveToScene(Scene target)
    {
        if (parent == null && scene == target) return;
        var oldParent = parent;
        Unlink();
        target.RootList.Add(this);
        SetSceneRecursive(target);
        Transform.ForceInvalidate();
        if (oldParent != null)
        {
            Transform.OnParentChanged(oldParent.Transform);
            oldParent.Transform.OnChildrenChanged();
        }
        RefreshActivation();
    }

    internal void AddRootTo(Scene target)
    {
        target.RootList.Add(this);
        scene = target;
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        activeInHierarchy = activeSelf && (parent == null || parent.activeInHierarchy);
        var shouldRun = activeInHierarchy && !Removed && scene is { IsLoaded: true };
        if (shouldRun != running)
        {
            running = shouldRun;
            var version = ++activationVersion;
            for (var i = 0; i < components.Count; i++)
            {
                if (shouldRun) components[i].NodeActivated();
                else components[i].NodeDeactivated();
                // A callback changed this node's state again; that nested refresh covered the rest.
                if (activationVersion != version) return;
            }
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.RefreshActivation();
            // A callback moved the child elsewhere: its next sibling now sits at this index.
            if (i >= children.Count || children[i] != child) i--;
        }
    }

    private List<Node>? SiblingList => parent?.children ?? scene?.RootList;

    private void Unlink()
    {
        if (parent != null) parent.children.Remove(this);
        else scene?.RootList.Remove(this);
        parent = null;
    }

    private void SetSceneRecursive(Scene? target)
    {
        scene = target;
        for (var i = 0; i < children.Count; i++) children[i].SetSceneRecursive(target);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        for (var i = 0; i < components.Count; i++) components[i].MarkDestroyed();
        for (var i = 0; i < children.Count; i++) children[i].MarkDestroyed();
    }

    /// <summary>Runs the destruction now: disable callbacks, then destroy callbacks, then detach.</summary>
    internal void DestroyNow()
    {
        if (Removed) return;
        if (!IsDestroyed) MarkDestroyed();
        MarkRemoved();
        RefreshActivation();
        ReleaseRecursive();
        var oldParent = parent;
        Unlink();
        oldParent?.Transform.OnChildrenChanged();
    }

    private void MarkRemoved()
    {
        Removed = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkRemoved();
    }

    private void ReleaseRecursive()
    {
        for (var i = 0; i < components.Count; i++) components[i].Release();
        for (var i = 0; i < children.Count; i++) children[i].ReleaseRecursive();
        ReleaseOwn();
    }

    private void ReleaseOwn()
    {
        destroyCts?.Cancel();
        if (disposables == null) return;
        var list = disposables;
        disposables = null;
        foreach (var d in list) DisposeLogged(d);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (!components.Contains(component)) return;
        component.MarkDestroyed();
        component.NodeDeactivated();
        component.Release();
        components.Remove(component);
    }

    internal static void DisposeLogged(IDisposable disposable)
    {
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
