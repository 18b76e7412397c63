using R3;

namespace Sumtopia.Engine;

/// <summary>
/// Registered scene builders and the loaded scenes. Loads and unloads asked for during a frame happen at its end,
/// after the destroyed nodes are gone; asked for between frames they happen at once.
/// </summary>
public sealed class SceneManager : IDisposable
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly Queue<Operation> pending = new();
    private readonly Subject<Scene> sceneLoaded = new();
    private readonly Subject<Scene> sceneUnloaded = new();
    private readonly SceneBindings bindings = new();
    private bool processing;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        PersistentScene = new Scene(PersistentSceneName, bindings) { IsLoaded = true };
    }

    /// <summary>Fires after a scene is built and its nodes are awake.</summary>
    public Observable<Scene> SceneLoaded => sceneLoaded;

    public Observable<Scene> SceneUnloaded => sceneUnloaded;

    /// <summary>The loaded scenes in load order (without the keep-across-loads scene).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Where new nodes go: the last single-loaded scene, else the first loaded.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds the nodes kept across loads (<see cref="Node.DontDestroyOnLoad"/>).</summary>
    public Scene PersistentScene { get; }

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public Task<Scene> LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name)) return Task.FromException<Scene>(new ArgumentException($"no scene named '{name}' is registered", nameof(name)));
        var operation = new Operation(name, mode, unload: false);
        Enqueue(operation);
        return operation.Completion.Task;
    }

    public Task UnloadAsync(string name)
    {
        var operation = new Operation(name, LoadSceneMode.Additive, unload: true);
        Enqueue(operation);
        return operation.Completion.Task;
    }

    public Scene? GetSceneByName(string name)
    {
        for (var i = 0; i < loaded.Count; i++)
            if (loaded[i].Name == name) return loaded[i];
        return name == PersistentSceneName ? PersistentScene : null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    /// <summary>Live components of type T in every loaded scene (keep-across-loads nodes included).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootList)
                root.GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootList)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    internal SceneBindings Bindings => bindings;

    /// <summary>The first live node with the name, in any loaded scene, active or not.</summary>
    public Node? FindNode(string name)
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootList)
                if (root.FindDeep(name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        sceneLoaded.Dispose();
        sceneUnloaded.Dispose();
    }

    internal void ProcessPending()
    {
        // A load asked for by a node waking in the scene being loaded (or one going in an unload) waits for the
        // outer operation to finish; run nested, it would tear that scene down half built.
        if (processing) return;
        processing = true;
        try
        {
            RunPending();
        }
        finally
        {
            processing = false;
        }
    }

    private void RunPending()
    {
        while (pending.TryDequeue(out var operation))
        {
            try
            {
                if (operation.Unload) operation.Completion.TrySetResult(Unload(operation.Name));
                else operation.Completion.TrySetResult(Load(operation.Name, operation.Mode));
            }
            catch (Exception e)
            {
                Log.Error($"scene '{operation.Name}': {e}");
                operation.Completion.TrySetException(e);
            }
        }
    }

    /// <summary>Destroys every scene, the keep-across-loads one too (host shutdown).</summary>
    internal void UnloadEverything()
    {
        // Loads asked for by nodes going away are not run: the host is shutting down.
        processing = true;
        try
        {
            for (var i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i].Name);
            bindings.Unbind(PersistentScene);
            DestroyRoots(PersistentScene);
        }
        finally
        {
            while (pending.TryDequeue(out var operation)) operation.Completion.TrySetCanceled();
        }
    }

    private void Enqueue(Operation operation)
    {
        pending.Enqueue(operation);
        if (!host.IsInFrame) ProcessPending();
    }

    private Scene Load(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            for (var i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i].Name);

        var scene = new Scene(name, bindings);
        try
        {
            using (Node.BeginDetached()) builders[name](scene);
            Injector.InjectScene(scene, host.Services);
        }
        catch
        {
            bindings.Unbind(scene);
            DestroyRoots(scene);
            throw;
        }
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene == null) ActiveScene = scene;
        scene.IsLoaded = true;
        // A copy: a root that keeps itself across loads while it wakes leaves this list.
        foreach (var root in scene.RootList.ToArray()) root.RefreshActivation();
        Log.Info($"scene loaded: {name}");
        sceneLoaded.OnNext(scene);
        return scene;
    }

    private Scene Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null || scene == PersistentScene) throw new InvalidOperationException($"scene '{name}' is not loaded");
        loaded.Remove(scene);
        bindings.Unbind(scene);
        DestroyRoots(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[0] : null;
        sceneUnloaded.OnNext(scene);
        return scene;
    }

    private static void DestroyRoots(Scene scene)
    {
        var roots = scene.RootList;
        while (roots.Count > 0)
        {
            var root = roots[^1];
            root.DestroyNow();
            // DestroyNow unlinks the root; guard against a callback that re-added it.
            if (roots.Count > 0 && roots[^1] == root) roots.RemoveAt(roots.Count - 1);
        }
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in loaded) yield return scene;
        yield return PersistentScene;
    }

    private sealed class Operation(string name, LoadSceneMode mode, bool unload)
    {
        public string Name { get; } = name;
        public LoadSceneMode Mode { get; } = mode;
        public bool Unload { get; } = unload;
        public TaskCompletionSource<Scene> Completion { get; } = new();
    }
}
