namespace Sumtopia.Platform.Analytics;

/// <summary>What the recorder keeps of one event: its name, typed parameters and UTC time, nothing about the player.</summary>
public sealed record AnalyticsEvent(string Name, AnalyticsParameter[] Parameters, DateTime UtcTime)
{
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var parameter in Parameters)
            if (parameter.Name == name) return parameter;
        return null;
    }
}
