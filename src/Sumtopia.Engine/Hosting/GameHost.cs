using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Sumtopia.Engine;

/// <summary>
/// Runs the frames. Order within a frame: input systems -> fixed steps (behaviours, then fixed systems) ->
/// Start of new behaviours, tickables, Update, update systems -> delayed calls, game-time tasks, routines,
/// frame observers -> LateUpdate, late systems -> main-thread posts -> tween systems -> end-of-frame
/// destruction and scene loads -> draw systems.
/// </summary>
public abstract class GameHost : IDisposable
{
    /// <summary>Seconds per fixed step (50 Hz).</summary>
    public const float FixedStep = 0.02f;

    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Longest frame the game sees; a stall (debugger, window drag) counts as this much.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private readonly List<(IEngineSystem System, int Order)> systems = [];
    private readonly List<object> destroyQueue = [];
    private IEngineSystem[][] systemsByPhase = EmptyPhases();
    private HostServices? provider;
    private ITickable[] tickables = [];
    private bool servicesInstalled;
    private double fixedAccumulator;
    private bool disposed;
    private bool sceneUnloaded;
    private readonly TimeState clock = new();

    protected GameHost(LaunchOptions? options)
    {
        Options = options ?? new LaunchOptions();
        EngineLoaders.Register();
        // a host without a seed goes on with the source in use, as a test may have set it before
        Random = Options.Seed is { } seed ? new SeededRandomSource(seed) : GameRandom.Source;
        Current = this;
        Time.Use(clock);
        MainThreadContext = new MainThreadContext();
        MainThread.Use(MainThreadContext);
        Scenes = new SceneManager(this);
        FrameProvider = new GameFrameProvider();
        TimeProvider = new GameTimeProvider(this, unscaled: false);
        UnscaledTimeProvider = new GameTimeProvider(this, unscaled: true);
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Error($"unhandled in an observer: {e}"));
        provider = BuildProvider(null, []);
        Scenes.SceneUnloaded.Subscribe(_ => sceneUnloaded = true);
    }

    /// <summary>The host whose frames are running (the last one created).</summary>
    public static GameHost? Current { get; private set; }

    public LaunchOptions Options { get; }

    public SceneManager Scenes { get; }

    /// <summary>The container's services, and the components the loaded scenes bound (<see cref="Scene.Bind{T}"/>).</summary>
    public IServiceProvider Services => provider ?? throw new ObjectDisposedException(nameof(GameHost));

    public MainThreadContext MainThreadContext { get; }

    /// <summary>R3 frame source: observers run once per frame after Update.</summary>
    public FrameProvider FrameProvider { get; }

    /// <summary>R3 time source on scaled game time (the default for R3 timers).</summary>
    public TimeProvider TimeProvider { get; }

    public TimeProvider UnscaledTimeProvider { get; }

    /// <summary>This host's random source; <see cref="GameRandom.Source"/> while its frames run.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>This host's in-process records; <see cref="MessageBroker.Default"/> while its frames run.</summary>
    public MessageBroker Broker { get; } = new();

    /// <summary>Wall clock for time stamps that leave the game; tests replace it.</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    public abstract int ScreenWidth { get; }

    public abstract int ScreenHeight { get; }

    /// <summary>True for a host without window or audio device.</summary>
    public abstract bool IsHeadless { get; }

    /// <summary>True while a frame runs.</summary>
    public bool IsInFrame { get; private set; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>
    /// When true, the frame after a scene unloads releases the resources nothing holds any more, so pictures of a
    /// closed screen do not stay on the drawing device. The window host does; headless hosts leave it to the caller.
    /// </summary>
    public bool ReleasesUnusedAssets { get; set; }

    internal BehaviourRunner Behaviours { get; } = new();
    internal RoutineRunner Routines { get; } = new();
    internal TimerQueue ScaledTimers { get; } = new();
    internal TimerQueue UnscaledTimers { get; } = new();
    internal FrameWaitList FrameWaits { get; } = new();

    /// <summary>True while the app is in the background (desktop: window minimised or without focus).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised on the main thread after the pause handlers, with the new paused state.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>
    /// Moves the app to the background or back: every live <see cref="IApplicationPauseHandler"/> is told, then
    /// <see cref="ApplicationPauseChanged"/> is raised. From another thread the change is posted to the main thread.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (Environment.CurrentManagedThreadId != MainThreadContext.MainThreadId)
        {
            MainThreadContext.Post(_ => SetApplicationPaused(paused), null);
            return;
        }
        if (IsApplicationPaused == paused) return;
        IsApplicationPaused = paused;
        foreach (var handler in Scenes.FindObjectsOfType<IApplicationPauseHandler>())
        {
            try
            {
                handler.OnApplicationPause(paused);
            }
            catch (Exception e)
            {
                Log.Error($"{handler.GetType().Name}.OnApplicationPause: {e}");
            }
        }
        ApplicationPauseChanged?.Invoke(paused);
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>
    /// Builds the container from the installers (plus <paramref name="configure"/>), then calls every
    /// <see cref="IInitializable"/> once in registration order. Call once, before the first scene loads.
    /// </summary>
    public void InstallServices(Action<IServiceCollection>? configure, params Installer[] installers)
    {
        if (servicesInstalled) throw new InvalidOperationException("services are already installed");
        servicesInstalled = true;
        var old = provider;
        provider = BuildProvider(configure, installers);
        old?.Container.Dispose();

        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var initializable in provider.Container.GetServices<IInitializable>())
            if (seen.Add(initializable)) initializable.Initialize();

        seen.Clear();
        var ticks = new List<ITickable>();
        foreach (var tickable in provider.Container.GetServices<ITickable>())
            if (seen.Add(tickable)) ticks.Add(tickable);
        tickables = ticks.ToArray();
    }

    public void InstallServices(params Installer[] installers) => InstallServices(null, installers);

    /// <summary>Adds a system; within a phase, lower <paramref name="order"/> runs first, then the order of adding.</summary>
    public void AddSystem(IEngineSystem system, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        var index = systems.Count;
        while (index > 0 && systems[index - 1].Order > order) index--;
        systems.Insert(index, (system, order));
        RebuildPhases();
    }

    public bool RemoveSystem(IEngineSystem system)
    {
        var index = systems.FindIndex(s => s.System == system);
        if (index < 0) return false;
        systems.RemoveAt(index);
        RebuildPhases();
        return true;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var (system, _) in systems)
            if (system is T found) return found;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (clamped to <see cref="MaxFrameDelta"/>).</summary>
    protected void RunFrame(double unscaledDelta, double realtimeSinceStartup)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsInFrame) throw new InvalidOperationException("a frame is already running");
        var previousContext = SynchronizationContext.Current;
        Current = this;
        Time.Use(clock);
        MainThread.Use(MainThreadContext);
        MainThreadContext.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext);
        IsInFrame = true;
        try
        {
            AdvanceTime(unscaledDelta, realtimeSinceStartup);
            RunSystems(EnginePhase.Input);
            RunFixedSteps();

            Behaviours.RunStarts();
            for (var i = 0; i < tickables.Length; i++) Tick(tickables[i]);
            Behaviours.RunUpdate();
            RunSystems(EnginePhase.Update);

            ScaledTimers.Run(Time.GameTimeAsDouble);
            UnscaledTimers.Run(Time.UnscaledTimeAsDouble);
            FrameWaits.Run();
            Routines.Run();
            ((GameFrameProvider)FrameProvider).Run();

            Behaviours.RunLateUpdate();
            RunSystems(EnginePhase.LateUpdate);

            MainThreadContext.Drain();
            RunSystems(EnginePhase.Tweens);

            ProcessDestroyQueue();
            IsInFrame = false;
            Scenes.ProcessPending();
            ProcessDestroyQueue();
            if (sceneUnloaded && ReleasesUnusedAssets) Resources.UnloadUnusedAssets().Forget("release unused assets");
            sceneUnloaded = false;

            Draw();
        }
        finally
        {
            IsInFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>The draw phase; the window host wraps it in begin/end drawing.</summary>
    protected virtual void Draw() => RunSystems(EnginePhase.Draw);

    protected void RunSystems(EnginePhase phase)
    {
        var list = systemsByPhase[(int)phase];
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Run(this);
            }
            catch (Exception e)
            {
                Log.Error($"{list[i].GetType().Name}: {e}");
            }
        }
    }

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    public virtual void Dispose()
    {
        if (disposed) return;
        try
        {
            Scenes.UnloadEverything();
            ProcessDestroyQueue();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        disposed = true;
        Scenes.Dispose();
        provider?.Container.Dispose();
        provider = null;
        if (Current == this)
        {
            Current = null;
            MainThread.Use(null);
        }
        GC.SuppressFinalize(this);
    }

    private void AdvanceTime(double unscaledDelta, double realtime)
    {
        var delta = Math.Clamp(unscaledDelta, 0.0, MaxFrameDelta);
        var scaled = delta * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)delta;
        Time.DeltaTime = (float)scaled;
        Time.UnscaledTimeAsDouble += delta;
        Time.GameTimeAsDouble += scaled;
        Time.RealtimeAsDouble = realtime;
        fixedAccumulator += scaled;
    }

    private void RunFixedSteps()
    {
        // A hair of slack so 0.02 s of float-summed time counts as a full step.
        const double slack = 1e-7;
        var steps = 0;
        var frameDelta = Time.DeltaTime;
        Time.InFixedTimeStep = true;
        Time.DeltaTime = FixedStep;
        try
        {
            while (fixedAccumulator + slack >= FixedStep && steps < MaxFixedStepsPerFrame)
            {
                Behaviours.RunStarts();
                Behaviours.RunFixedUpdate();
                RunSystems(EnginePhase.FixedUpdate);
                fixedAccumulator -= FixedStep;
                Time.FixedTime += FixedStep;
                steps++;
            }
            // Behind by more than the step budget: drop the backlog instead of spiralling.
            if (fixedAccumulator >= FixedStep) fixedAccumulator %= FixedStep;
            if (fixedAccumulator < 0) fixedAccumulator = 0;
        }
        finally
        {
            Time.InFixedTimeStep = false;
            Time.DeltaTime = frameDelta;
        }
    }

    private void ProcessDestroyQueue()
    {
        // Index loop: OnDestroy may destroy more, which joins this same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            try
            {
                switch (destroyQueue[i])
                {
                    case Node node: node.DestroyNow(); break;
                    case Component component when component.IsAttached: component.Node.DestroyComponentNow(component); break;
                }
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
        destroyQueue.Clear();
    }

    private static void Tick(ITickable tickable)
    {
        try
        {
            tickable.Tick();
        }
        catch (Exception e)
        {
            Log.Error($"{tickable.GetType().Name}: {e}");
        }
    }

    private HostServices BuildProvider(Action<IServiceCollection>? configure, Installer[] installers)
    {
        var services = new ServiceCollection();
        services.AddSingleton(GetType(), this);
        if (GetType() != typeof(GameHost)) services.AddSingleton<GameHost>(this);
        services.AddSingleton(Scenes);
        services.AddSingleton(Options);
        services.AddSingleton<IClock>(_ => Clock);
        services.AddSingleton<IRandomSource>(_ => Random);
        services.AddSingleton<IMessageBroker>(Broker);
        foreach (var installer in installers) installer.Install(services);
        configure?.Invoke(services);
        return new HostServices(services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = false }), Scenes.Bindings);
    }

    private void RebuildPhases()
    {
        var phases = EmptyPhases();
        var lists = new List<IEngineSystem>[phases.Length];
        for (var i = 0; i < lists.Length; i++) lists[i] = [];
        foreach (var (system, _) in systems) lists[(int)system.Phase].Add(system);
        for (var i = 0; i < lists.Length; i++) phases[i] = lists[i].ToArray();
        systemsByPhase = phases;
    }

    private static IEngineSystem[][] EmptyPhases()
    {
        var phases = new IEngineSystem[Enum.GetValues<EnginePhase>().Length][];
        for (var i = 0; i < phases.Length; i++) phases[i] = [];
        return phases;
    }
}
