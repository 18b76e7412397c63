namespace Sumtopia.Services.Ads;

/// <summary>Settings of the build for the advertising service.</summary>
public static class AdBuildSettings
{
    public const string SimulatorMarker = "SIMULATOR";

    /// <summary>The simulator marker first, then the developers' test machines.</summary>
    public static readonly IReadOnlyList<string> TestDeviceIds =
    [
        SimulatorMarker,
        "sumtopia-dev-01", "sumtopia-dev-02", "sumtopia-dev-03", "sumtopia-dev-04", "sumtopia-dev-05",
        "sumtopia-dev-06", "sumtopia-dev-07", "sumtopia-dev-08", "sumtopia-dev-09",
    ];
}
