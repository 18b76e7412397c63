namespace Sumtopia.Tests.Support;

/// <summary>Ad-unit lists as the shipped resource writes them.</summary>
public static class AdUnitJson
{
    /// <summary>One entry; <paramref name="lowMemory"/> null leaves the field out.</summary>
    public static string Unit(string name, string type, bool families = true, bool? lowMemory = null, int position = 0)
    {
        var low = lowMemory is { } value ? ",\"IsForDeviceLowMemory\":" + (value ? "true" : "false") : "";
        return $"{{\"name\":\"{name}\",\"id\":\"id-{name}\",\"type\":\"{type}\",\"is_designed_for_families\":{(families ? "true" : "false")},\"position\":{position}{low}}}";
    }

    public static string List(params string[] units) => "{\"Comment\":\"test\",\"Android\":[" + string.Join(",", units) + "],\"IOS\":[]}";
}
