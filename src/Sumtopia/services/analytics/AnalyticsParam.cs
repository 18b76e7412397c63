/*
 * Holds one named analytics value that AnalyticsManager converts before sending. Each value setter
 * also sets Type, so the value assigned last is the one that counts.
 */
namespace Sumtopia.Services.Analytics;

/// <summary>One typed value with a name; <see cref="Type"/> says which: 0 text, 1 double, 2 long, 3 int.</summary>
public sealed class AnalyticsParam
{
    private string? _stringValue;
    private double _doubleValue;
    private long _longValue;
    private int _intValue;

    public AnalyticsParam(string name, string value)
    {
        Name = name;
        // Goes through the property and not the field, because the setter is what records the
        // type.
        StringValue = value;
    }

    public AnalyticsParam(string name, double value)
    {
        Name = name;
        DoubleValue = value;
    }

    public AnalyticsParam(string name, long value)
    {
        Name = name;
        LongValue = value;
    }

    public AnalyticsParam(string name, int value)
    {
        Name = name;
        IntValue = value;
    }

    public string Name { get; set; }

    /// <summary>
    /// Can also be set by itself, which changes the value AnalyticsManager reads without converting
    /// it: setting 1 after a text value makes it send DoubleValue, still 0.
    /// </summary>
    public int Type { get; set; }

    public string? StringValue
    {
        get => _stringValue;
        set
        {
            _stringValue = value;
            Type = 0;
        }
    }

    public double DoubleValue
    {
        get => _doubleValue;
        set
        {
            _doubleValue = value;
            Type = 1;
        }
    }

    public long LongValue
    {
        get => _longValue;
        set
        {
            _longValue = value;
            Type = 2;
        }
    }

    public int IntValue
    {
        get => _intValue;
        set
        {
            _intValue = value;
            Type = 3;
        }
    }
}
