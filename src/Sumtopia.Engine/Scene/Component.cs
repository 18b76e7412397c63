namespace Sumtopia.Engine;

/// <summary>A part attached to a node. Made only by <see cref="Node.AddComponent{T}"/>.</summary>
public abstract class Component
{
    private Node? node;
    private CancellationTokenSource? destroyCts;
    private List<IDisposable>? disposables;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    public Transform Transform => Node.Transform;

    public string Name => Node.Name;

    /// <summary>True from <see cref="Node.Destroy(Component)"/> (or the node's destroy) on.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Cancelled when this component is destroyed (at the end of the frame of the destroy call).</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            destroyCts ??= new CancellationTokenSource();
            if (Released) destroyCts.Cancel();
            return destroyCts.Token;
        }
    }

    internal bool Awakened { get; private set; }

    internal bool IsAttached => node != null;

    internal bool WasInjected { get; set; }

    internal bool Released { get; private set; }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    public override string ToString() => node == null ? GetType().Name : $"{node.Name} ({GetType().Name})";

    /// <summary>Runs once, when the node is first active in a loaded scene (inside AddComponent if it already is).</summary>
    protected virtual void Awake() { }

    /// <summary>Runs once at destruction, if <see cref="Awake"/> ran.</summary>
    protected virtual void OnDestroy() { }

    internal void Attach(Node owner) => node = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void NodeActivated()
    {
        if (!Awakened)
        {
            Awakened = true;
            SafeCall(Awake);
            if (node == null || !node.Running) return;
        }
        OnActivated();
    }

    internal void NodeDeactivated() => OnDeactivated();

    /// <summary>The node became active in a loaded scene (after Awake).</summary>
    private protected virtual void OnActivated() { }

    private protected virtual void OnDeactivated() { }

    internal void AddDisposable(IDisposable disposable)
    {
        if (Released)
        {
            disposable.Dispose();
            return;
        }
        (disposables ??= []).Add(disposable);
    }

    /// <summary>Final teardown: the destroy callback, the token, then everything tied to this component.</summary>
    internal virtual void Release()
    {
        if (Released) return;
        Released = true;
        IsDestroyed = true;
        if (Awakened) SafeCall(OnDestroy);
        destroyCts?.Cancel();
        if (disposables != null)
        {
            var list = disposables;
            disposables = null;
            foreach (var d in list) Node.DisposeLogged(d);
        }
    }

    private protected void SafeCall(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"{this}: {e}");
        }
    }
}
