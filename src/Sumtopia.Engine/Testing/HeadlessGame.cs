namespace Sumtopia.Engine.Testing;

/// <summary>Drives a headless host from a test: build scenes, step frames or seconds, find what is on screen.</summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(LaunchOptions? options = null, float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(options, frameDelta);
    }

    public HeadlessHost Host { get; }

    public SceneManager Scenes => Host.Scenes;

    /// <summary>Registers a scene from <paramref name="build"/> and loads it (single), between frames.</summary>
    public Scene Open(string name, Action<Scene> build, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Scenes.Register(name, build);
        return Load(name, mode);
    }

    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var task = Scenes.LoadAsync(name, mode);
        if (!task.IsCompleted) Host.Step();
        return task.GetAwaiter().GetResult();
    }

    /// <summary>An empty loaded scene to put nodes in.</summary>
    public Scene EmptyScene(string name = "Test") => Open(name, static _ => { });

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f) => Host.StepUntil(condition, maxSeconds);

    /// <summary>The app goes to the background (pause handlers run now).</summary>
    public void Pause() => Host.SetApplicationPaused(true);

    /// <summary>The app comes back to the foreground.</summary>
    public void Resume() => Host.SetApplicationPaused(false);

    /// <summary>Pauses, lets <paramref name="seconds"/> of frames run in the background, and resumes.</summary>
    public void Background(float seconds)
    {
        Pause();
        StepSeconds(seconds);
        Resume();
    }

    /// <summary>The first live node with the name in any loaded scene, active or not.</summary>
    public Node? Find(string name) => Scenes.FindNode(name);

    public Node Get(string name) => Find(name) ?? throw new InvalidOperationException($"no node named '{name}' is loaded");

    public T? Find<T>(bool includeInactive = false) where T : class => Scenes.FindObjectOfType<T>(includeInactive);

    public T Get<T>(bool includeInactive = false) where T : class =>
        Find<T>(includeInactive) ?? throw new InvalidOperationException($"no {typeof(T).Name} is loaded");

    public T[] FindAll<T>(bool includeInactive = false) where T : class => Scenes.FindObjectsOfType<T>(includeInactive);

    public void Dispose() => Host.Dispose();
}
