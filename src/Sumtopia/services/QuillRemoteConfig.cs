/*
 * Requests remote values once the readiness check allows it, then answers typed lookups from what
 * the service holds. Awake claims the single slot and captures the main-thread context, Start
 * begins the wait, and FetchData hands the finished task to FetchComplete on the main thread. That
 * step sets RemoteFetched in the shared ServiceState, and until it is set the getters return the
 * caller's default.
 */
using System.Globalization;
using Sumtopia.Engine;
using Sumtopia.Platform.RemoteConfig;

namespace Sumtopia.Services;

/// <summary>
/// Fetches the remote values once per run after the outside services are ready, and offers typed getters that
/// give the caller's default until a fetch of this run succeeded, for a key the service lacks, or a value that
/// does not parse.
/// </summary>
public sealed class QuillRemoteConfig : Behaviour
{
    private ServiceState state = ServiceState.Current;
    private IRemoteConfigService service = null!;
    private MainThreadContext? mainThread;

    public static bool IsFetched
    {
        get => ServiceState.Current.RemoteFetched;
        set => ServiceState.Current.RemoteFetched = value;
    }

    public event Action? OnFetchSuccessful;

    public event Action? OnFetchFailed;

    public static QuillRemoteConfig? GetInstance() => ServiceState.Current.Remote ?? GameHost.Current?.Scenes.FindObjectOfType<QuillRemoteConfig>();

    public void Initialize() => FetchData();

    public void FetchData()
    {
        Log.Info("Fetching data...");
        var fetch = service.FetchAsync(TimeSpan.Zero);
        // The continuation runs for success, fault and cancellation alike. It runs on whichever
        // thread finishes the fetch, so it only posts; flag and events then change on the main
        // thread.
        fetch.ContinueWith(done =>
        {
            if (mainThread != null) mainThread.Post(_ => FetchComplete(done), null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else Log.Info("Fetch completed successfully!");

        // The task's own outcome is only logged above; the service's recorded status decides which
        // event is raised and whether the flag is set.
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            // RemoteFetched is left as it was, so values from an earlier successful fetch stay
            // readable.
            case LastFetchStatus.Failure:
                OnFetchFailed?.Invoke();
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                service.ActivateAsync().Forget("activate remote values");
                // Set before the event, so subscribers can already use the getters. The activation
                // task is not awaited here.
                state.RemoteFetched = true;
                OnFetchSuccessful?.Invoke();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
        }
        Log.Info("EnableGifRecord: " + service.GetValue("recordConfig").StringValue);
    }

    /// <summary>
    /// Only whole numbers parse: "12" gives 12, while "1.5" gives the default.
    /// </summary>
    public int GetIntConfig(string key, int defaultValue) =>
        TryRead(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public string GetStringConfig(string key, string defaultValue) => TryRead(key, out var text) ? text : defaultValue;

    /// <summary>
    /// The invariant culture keeps results the same on every machine: "1.5" is always one and a
    /// half.
    /// </summary>
    public float GetFloatConfig(string key, float defaultValue) =>
        TryRead(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    /// <summary>
    /// The service converts the text to a boolean; the default covers only an absent fetch or key.
    /// </summary>
    public bool GetBoolConfig(string key, bool defaultValue)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Is fetch: {0}", IsFetched));
        foreach (var held in service.Keys) Log.Info("Remote key: " + held);
        return state.RemoteFetched && service.Keys.Contains(key) ? service.GetValue(key).BooleanValue : defaultValue;
    }

    protected override void Awake()
    {
        state = ServiceState.Current;
        if (!ServiceSingleton.Claim(ref state.Remote, this)) return;
        service = ServicePlatform.For(GameHost.Current).RemoteConfig;
        mainThread = GameHost.Current?.MainThreadContext;
    }

    protected override void Start()
    {
        if (state.Remote == this) StartRoutine(ReadinessWait.checkInitServicesRoutine(Initialize));
    }

    protected override void OnDestroy()
    {
        if (state.Remote == this) state.Remote = null;
    }

    /// <summary>
    /// Succeeds for a held key even when its text is empty, so GetStringConfig then returns the
    /// empty text rather than the default, while the number getters fail to parse it and fall back.
    /// </summary>
    private bool TryRead(string key, out string text)
    {
        text = "";
        if (!state.RemoteFetched || !service.Keys.Contains(key)) return false;
        text = service.GetValue(key).StringValue;
        return true;
    }
}
