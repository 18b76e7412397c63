/*
 * Plays the fetch of a remote configuration without a network. FetchAsync notes the call and hands
 * an answer to the worker; when that answer runs, it updates the fetch info and then completes the
 * task. A successful answer only puts the values in the store as fetched, so GetValue shows them
 * after ActivateAsync. With no latency given, answers stay held until the worker releases them.
 */
using Sumtopia.Platform.Threading;

namespace Sumtopia.Platform.RemoteConfig;

public enum ScriptedFetch
{
    Success,
    Canceled,
    Faulted,
    Pending,
    Throttled,
    Error,
}

/// <summary>A remote configuration whose next fetch ends as scripted, on its worker thread when released.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigService, IDisposable
{
    private readonly RemoteValueStore store;
    /// <summary>
    /// Written on the worker thread and read from others; each change swaps in a whole new record,
    /// so a reader sees no half-updated state.
    /// </summary>
    private volatile FetchInfo info = FetchInfo.None;

    public ScriptedRemoteConfig(RemoteValueStore? store = null, TimeSpan? latency = null)
    {
        this.store = store ?? new RemoteValueStore(null);
        Worker = new ServiceWorker("remote configuration", latency);
    }

    public ServiceWorker Worker { get; }

    public ScriptedFetch Outcome { get; set; } = ScriptedFetch.Success;

    /// <summary>The values a successful fetch brings.</summary>
    public Dictionary<string, string> Values { get; set; } = new(StringComparer.Ordinal);

    public DateTime FetchTime { get; set; } = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    public DateTime ThrottledUntil { get; set; } = new(2026, 1, 2, 4, 0, 0, DateTimeKind.Utc);

    public int FetchCalls { get; private set; }

    public TimeSpan? LastCacheExpiration { get; private set; }

    public FetchInfo Info => info;

    public IReadOnlyCollection<string> Keys => store.Keys;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCalls++;
        LastCacheExpiration = cacheExpiration;
        // The outcome is fixed at the call, so changing it later affects only later fetches.
        // Values, FetchTime and ThrottledUntil are read when the answer runs.
        var outcome = Outcome;
        var done = new TaskCompletionSource();
        Worker.Answer(() =>
        {
            switch (outcome)
            {
                case ScriptedFetch.Success:
                    store.SetFetched(Values);
                    // The info must be set before the task completes, because a continuation may
                    // run inside SetResult and read it at once.
                    info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, FetchTime, DateTime.MinValue);
                    done.SetResult();
                    break;
                case ScriptedFetch.Canceled:
                    info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Unknown };
                    done.SetCanceled();
                    break;
                case ScriptedFetch.Faulted:
                case ScriptedFetch.Error:
                    info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    // Both cases leave the same info and differ only in the task: Faulted throws
                    // at the caller, while Error completes normally and shows only in Info.
                    if (outcome == ScriptedFetch.Faulted) done.SetException(new IOException("scripted fetch failure"));
                    else done.SetResult();
                    break;
                case ScriptedFetch.Throttled:
                    info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = ThrottledUntil };
                    done.SetException(new IOException("scripted throttling"));
                    break;
                // Here the task completes although the status still says Pending.
                default:
                    info = info with { LastFetchStatus = LastFetchStatus.Pending };
                    done.SetResult();
                    break;
            }
        });
        return done.Task;
    }

    public Task<bool> ActivateAsync() => Task.FromResult(store.Activate());

    public RemoteValue GetValue(string key) => new(store.TryGet(key, out var value) ? value : "");

    public void Dispose() => Worker.Dispose();
}
