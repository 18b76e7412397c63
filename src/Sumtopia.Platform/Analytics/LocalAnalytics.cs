using System.Text;
using Sumtopia.Engine;

namespace Sumtopia.Platform.Analytics;

/// <summary>
/// Stand-in analytics service: keeps the recent events in memory, appends them to "analytics.jsonl" and, with a
/// server set, posts them there. Only the event name, its parameters and the UTC time leave this class; the user
/// id and user properties stay here.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService, IDisposable
{
    public const int KeptEvents = 1000;

    private readonly IClock clock;
    private readonly AnalyticsFile? file;
    private readonly AnalyticsUploader? uploader;
    private readonly AnalyticsLine line = new();
    private readonly Queue<AnalyticsEvent> events = new();
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private volatile bool enabled;

    public LocalAnalytics(IClock clock, AnalyticsFile? file = null, AnalyticsUploader? uploader = null)
    {
        this.clock = clock;
        this.file = file;
        this.uploader = uploader;
    }

    public bool CollectionEnabled => enabled;

    /// <summary>The latest events, oldest first (at most <see cref="KeptEvents"/>).</summary>
    public IReadOnlyCollection<AnalyticsEvent> Events => events;

    public int EventCount { get; private set; }

    public string? UserId { get; private set; }

    public IReadOnlyDictionary<string, string> UserProperties => userProperties;

    /// <summary>Test hook: the next enable throws this.</summary>
    public Exception? FailNextEnable { get; set; }

    public void SetAnalyticsCollectionEnabled(bool value)
    {
        if (FailNextEnable is { } failure)
        {
            FailNextEnable = null;
            throw failure;
        }
        enabled = value;
    }

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (!enabled) return;
        var utc = clock.UtcNow;
        if (events.Count == KeptEvents) events.Dequeue();
        events.Enqueue(new AnalyticsEvent(name, parameters.ToArray(), utc));
        EventCount++;
        if (file == null && uploader == null) return;
        var bytes = line.Write(name, parameters, utc);
        file?.Append(bytes);
        uploader?.Enqueue(Encoding.UTF8.GetString(bytes));
    }

    public void SetUserProperty(string name, string value) => userProperties[name] = value;

    public void SetUserId(string userId) => UserId = userId;

    public void Flush() => file?.Flush();

    public void Dispose()
    {
        file?.Dispose();
        uploader?.Dispose();
    }
}
