/*
 * Sends named events to the platform's analytics service and holds them in memory until that
 * service is ready. The LogEvent overloads turn their values into AnalyticsParameter and either
 * enqueue them or flush the queue and send. InitializeAnalyticsService raises the ready flag but
 * does not flush; the next event sent does, which keeps the order. Screen views and user
 * properties skip the queue and wait in routines of their own. Awake must have fetched the service
 * before anything is sent.
 */
using System.Collections;
using Sumtopia.Engine;
using Sumtopia.Platform.Analytics;

namespace Sumtopia.Services.Analytics;

/// <summary>
/// The analytics queue: events wait in order until the outside services are ready; the first event sent after
/// that flushes them, cleaned, before going out itself.
/// </summary>
public class AnalyticsManager : Behaviour
{
    /// <summary>A queue that never becomes ready stops growing here.</summary>
    public const int MaxQueuedEvents = 1000;

    private const int MaxNameLength = 40;

    public string deviceID = "";

    /// <summary>
    /// Volatile because readiness may be reported on another thread while senders read it; that
    /// thread sets only this flag and does not touch the queue.
    /// </summary>
    private volatile bool _isServiceReadyToUse;
    /// <summary>
    /// Names wait here as given and are cleaned on sending; null parameters stand for an event
    /// without any.
    /// </summary>
    private readonly Queue<(string Name, AnalyticsParameter[]? Parameters)> _serviceQueue = new();
    private bool warnedFull;
    private IAnalyticsService service = null!;

    public bool IsServiceReadyToUse => _isServiceReadyToUse;

    public int QueuedCount => _serviceQueue.Count;

    /// <summary>Blanks removed; a name longer than 40 keeps its first 39 characters.</summary>
    public static string CleanName(string name)
    {
        // Blanks go first, so the length is measured without them: 42 characters with two blanks
        // become 40 and stay whole, while 41 without blanks are cut to 39.
        if (name.Contains(' ')) name = name.Replace(" ", "", StringComparison.Ordinal);
        return name.Length > MaxNameLength ? name[..(MaxNameLength - 1)] : name;
    }

    public void LogEvent(string name) => SendServiceEvent(name, null);

    public void LogEvent(string name, string parameterName, double value) => SendServiceEvent(name, AnalyticsParameter.Of(parameterName, value));

    public void LogEvent(string name, string parameterName, long value) => SendServiceEvent(name, AnalyticsParameter.Of(parameterName, value));

    public void LogEvent(string name, string parameterName, int value) => SendServiceEvent(name, AnalyticsParameter.Of(parameterName, (long)value));

    public void LogEvent(string name, string parameterName, string value) => SendServiceEvent(name, AnalyticsParameter.Of(parameterName, value));

    public void LogEvent(string name, List<AnalyticsParam> parameters)
    {
        // Converted at once, so entries the caller adds to or removes from its list afterwards do
        // not change a queued event.
        var converted = new AnalyticsParameter[parameters.Count];
        for (var i = 0; i < converted.Length; i++) converted[i] = Convert(parameters[i]);
        if (!_isServiceReadyToUse)
        {
            AddToServiceQueue(name, converted);
            return;
        }
        // Older events must go out first, or this one would overtake those still waiting.
        SendAllQueueEvents();
        service.LogEvent(CleanName(name), converted);
    }

    public void LogCurrentScreen(string screenName, string className)
    {
        // The screen goes out twice: as an ordinary event under its own name, which may be queued,
        // and as a screen view from the routine.
        SendServiceEvent(screenName, null);
        StartRoutine(ScreenViewWhenReady(screenName));
    }

    /// <summary>
    /// A null value is sent as an empty string.
    /// </summary>
    public void SetUserProperty(string propertyName, string? value) => StartRoutine(UserPropertyWhenReady(propertyName, value ?? ""));

    public void SetUserProperty(string propertyName, int value) =>
        SetUserProperty(propertyName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetUserId(string userId) => service.SetUserId(userId);

    public void EarnCoin(int coin) => SendServiceEvent(AnalyticsNames.EarnVirtualCurrency, AnalyticsParameter.Of("coin", (long)coin));

    public void SpendCoin(int coin) => SendServiceEvent(AnalyticsNames.SpendVirtualCurrency, AnalyticsParameter.Of("coin", (long)coin));

    public void AddToServiceQueue(string name, List<AnalyticsParam>? parameters) =>
        AddToServiceQueue(name, parameters?.Select(Convert).ToArray());

    public void AddToServiceQueue(string name, string parameterName, string value) => AddToServiceQueue(name, [AnalyticsParameter.Of(parameterName, value)]);

    public void AddToServiceQueue(string name, string parameterName, double value) => AddToServiceQueue(name, [AnalyticsParameter.Of(parameterName, value)]);

    public void AddToServiceQueue(string name, string parameterName, long value) => AddToServiceQueue(name, [AnalyticsParameter.Of(parameterName, value)]);

    public void AddToServiceQueue(string name, string parameterName, int value) => AddToServiceQueue(name, [AnalyticsParameter.Of(parameterName, (long)value)]);

    public void SendAllQueueEvents()
    {
        while (_serviceQueue.Count > 0)
        {
            // Peek comes before Dequeue so that an event whose sending throws stays at the front
            // and is tried again by the next flush.
            var (name, parameters) = _serviceQueue.Peek();
            service.LogEvent(CleanName(name), parameters ?? []);
            _serviceQueue.Dequeue();
        }
    }

    public void SendServiceEvent(string name, AnalyticsParameter? parameter)
    {
        if (!_isServiceReadyToUse)
        {
            AddToServiceQueue(name, parameter is { } p ? [p] : null);
            return;
        }
        SendAllQueueEvents();
        // The span points at the local copy, so a single parameter needs no array.
        if (parameter is { } one) service.LogEvent(CleanName(name), new ReadOnlySpan<AnalyticsParameter>(in one));
        else service.LogEvent(CleanName(name), []);
    }

    /// <summary>Turns collection on; may run on the thread that reports readiness.</summary>
    public void InitializeAnalyticsService()
    {
        DebugLog("AnalyticsManager: initialising the analytics service");
        try
        {
            // The flag below is raised only once this call has succeeded. If it throws, the error
            // is logged and rethrown, and events go on being queued.
            service.SetAnalyticsCollectionEnabled(true);
        }
        catch (Exception e)
        {
            DebugLog("Exception happened intilizing : " + e);
            throw;
        }
        _isServiceReadyToUse = true;
    }

    public void DebugLog(string text) => Log.Info(text);

    public virtual void Initialize()
    {
    }

    protected override void Awake() => service = ServicePlatform.For(GameHost.Current).Analytics;

    private void AddToServiceQueue(string name, AnalyticsParameter[]? parameters)
    {
        // With 1000 events waiting the next one is dropped and the older ones stay. The warning is
        // written once per component, not for each loss.
        if (_serviceQueue.Count >= MaxQueuedEvents)
        {
            if (!warnedFull) Log.Warning($"analytics queue holds {MaxQueuedEvents} events while the service is not ready; later events are dropped");
            warnedFull = true;
            return;
        }
        _serviceQueue.Enqueue((name, parameters));
    }

    private IEnumerator ScreenViewWhenReady(string screenName)
    {
        // Looks at the flag once a second, so the screen view can leave up to about a second after
        // readiness and has no fixed place among the queued events.
        var second = new WaitForSeconds(1f);
        while (!_isServiceReadyToUse) yield return second;
        var parameter = AnalyticsParameter.Of(AnalyticsNames.ScreenName, screenName);
        service.LogEvent(AnalyticsNames.ScreenView, new ReadOnlySpan<AnalyticsParameter>(in parameter));
    }

    private IEnumerator UserPropertyWhenReady(string propertyName, string value)
    {
        var second = new WaitForSeconds(1f);
        while (!_isServiceReadyToUse) yield return second;
        service.SetUserProperty(propertyName, value);
    }

    /// <summary>
    /// Type selects the one value that is read; any number other than 0, 1 or 2 is taken as an int
    /// and widened to long.
    /// </summary>
    private static AnalyticsParameter Convert(AnalyticsParam p) => p.Type switch
    {
        0 => AnalyticsParameter.Of(p.Name, p.StringValue),
        1 => AnalyticsParameter.Of(p.Name, p.DoubleValue),
        2 => AnalyticsParameter.Of(p.Name, p.LongValue),
        _ => AnalyticsParameter.Of(p.Name, (long)p.IntValue),
    };
}
