namespace Sumtopia.Engine.Testing;

/// <summary>
/// Drives a headless host from a test as a player would: open a scene, click, step frames or seconds, then read what
/// is on screen. While it lives, the test's awaits resume on the game's main thread (so they run when frames are
/// stepped, as in the game), and every warning and error logged is collected.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly IDisposable logListener;
    private readonly List<string> warnings = [];
    private readonly List<string> errors = [];

    /// <param name="testAwaitsOnMainThread">False keeps the test's own context, for a test that awaits work on
    /// other threads between frames.</param>
    public HeadlessGame(LaunchOptions? options = null, float frameDelta = 1f / 60f, bool testAwaitsOnMainThread = true)
    {
        Host = new HeadlessHost(options, frameDelta);
        if (testAwaitsOnMainThread) SynchronizationContext.SetSynchronizationContext(Host.MainThreadContext);
        logListener = Log.Listen((level, message) =>
        {
            var list = level switch { LogLevel.Warning => warnings, LogLevel.Error => errors, _ => null };
            if (list == null) return;
            lock (list) list.Add(message);
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>Warnings logged since the game started (from any thread).</summary>
    public IReadOnlyList<string> Warnings => Snapshot(warnings);

    /// <summary>Errors logged since the game started, its teardown included (from any thread).</summary>
    public IReadOnlyList<string> Errors => Snapshot(errors);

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

    /// <summary>Steps frames until the task ends and gives its result; fails when <paramref name="maxSeconds"/> of game time run out.</summary>
    public T Run<T>(Task<T> task, float maxSeconds = 5f)
    {
        Run((Task)task, maxSeconds);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, float maxSeconds = 5f)
    {
        if (!StepUntil(() => task.IsCompleted, maxSeconds))
            throw new TimeoutException($"the operation did not finish within {maxSeconds} s of game time");
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Host.Dispose();
        // after the host, so errors of the teardown are collected too
        logListener.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }

    private static string[] Snapshot(List<string> list)
    {
        lock (list) return list.ToArray();
    }
}
