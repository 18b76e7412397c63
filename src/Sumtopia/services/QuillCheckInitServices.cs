using Sumtopia.Engine;
using Sumtopia.Platform.OutsideServices;

namespace Sumtopia.Services;

/// <summary>
/// Asks the outside-service library whether its dependencies are usable (repairing them once if not) and reports
/// ready or failed, on the library's thread. The components that need the services wait for that report.
/// </summary>
public sealed class QuillCheckInitServices : Behaviour
{
    private ServiceState state = ServiceState.Current;
    private IOutsideServices services = null!;

    public static bool IsInitialized
    {
        get => ServiceState.Current.OutsideServicesReady;
        set => ServiceState.Current.OutsideServicesReady = value;
    }

    public event Action? OnInitSuccessful;

    public event Action? OnInitFailed;

    public static QuillCheckInitServices? GetInstance() => ServiceState.Current.Check ?? GameHost.Current?.Scenes.FindObjectOfType<QuillCheckInitServices>();

    /// <summary>
    /// Runs <paramref name="initialize"/> once the check has succeeded: now when it already has, else when it does.
    /// The flag is read again after subscribing, so a success landing in between is not missed; the once-guard
    /// keeps it from running twice when both see it.
    /// </summary>
    public void RunWhenReady(Action initialize)
    {
        var once = new Once(initialize);
        if (state.OutsideServicesReady)
        {
            once.Run();
            return;
        }
        OnInitSuccessful += once.Run;
        if (state.OutsideServicesReady) once.Run();
    }

    protected override void Awake()
    {
        state = ServiceState.Current;
        if (!ServiceSingleton.Claim(ref state.Check, this)) return;
        services = ServicePlatform.For(GameHost.Current).OutsideServices;
    }

    protected override void Start()
    {
        if (state.Check != this) return;
        Log.Info("QuillCheckInitServices: checking the outside-service library's dependencies");
        CheckAsync().Forget("outside-service check");
    }

    protected override void OnDestroy()
    {
        if (state.Check == this) state.Check = null;
    }

    private async Task CheckAsync()
    {
        // ConfigureAwait(false): the report is made on the library's thread, where its answer lands.
        var status = await services.CheckDependenciesAsync().ConfigureAwait(false);
        if (status != DependencyStatus.Available)
        {
            await services.FixDependenciesAsync().ConfigureAwait(false);
            status = await services.CheckDependenciesAsync().ConfigureAwait(false);
        }
        Report(status);
    }

    internal void Report(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            state.OutsideServicesReady = true;
            Log.Info("QuillCheckInitServices: outside services available, initialising analytics, remote configuration and database");
            Raise(OnInitSuccessful);
            return;
        }
        state.OutsideServicesReady = false;
        Raise(OnInitFailed);
        Log.Error("QuillCheckInitServices: could not resolve all outside-service dependencies: " + status);
    }

    // One subscriber that throws must not keep the others from initialising.
    private static void Raise(Action? callbacks)
    {
        if (callbacks == null) return;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((Action)callback)();
            }
            catch (Exception e)
            {
                Log.Error("outside-service initialisation failed: " + e);
            }
        }
    }

    private sealed class Once(Action action)
    {
        private int done;

        public void Run()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) action();
        }
    }
}
