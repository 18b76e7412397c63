namespace Sumtopia.Platform.Analytics;

public enum AnalyticsValueKind
{
    Text,
    Double,
    Long,
}

/// <summary>One named event parameter as the analytics service takes it: a text, a double or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, double Double, long Long)
{
    public static AnalyticsParameter Of(string name, string? value) => new(name, AnalyticsValueKind.Text, value ?? "", 0, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Double, null, value, 0);

    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Long, null, 0, value);
}
