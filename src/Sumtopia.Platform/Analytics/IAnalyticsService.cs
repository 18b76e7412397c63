namespace Sumtopia.Platform.Analytics;

/// <summary>The analytics service: collection switch, events, and the local-only user id and properties.</summary>
public interface IAnalyticsService
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);

    void SetUserId(string userId);
}

/// <summary>The service's standard event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string ScreenView = "screen_view";
    public const string ScreenName = "ScreenName";
    public const string EarnVirtualCurrency = "earn_virtual_currency";
    public const string SpendVirtualCurrency = "spend_virtual_currency";
}
