/*
 * Holds the limits that the endpoints, the analytics log and the stores behind them check against.
 */
namespace Sumtopia.Server.Backend;

/// <summary>Sizes the backend API accepts.</summary>
public static class BackendLimits
{
    public const int MaxUserDataKeys = 200;
    /// <summary>
    /// Compared with string.Length, so it counts UTF-16 units, not bytes.
    /// </summary>
    public const int MaxUserDataKeyLength = 32;
    public const int MaxUserDataValueLength = 256;
    public const int MaxStatisticsPerRequest = 32;
    public const long MaxAnalyticsRequestBytes = 64 * 1024;
    public const long MaxAnalyticsFileBytes = 16 * 1024 * 1024;
    public const long MaxRemoteConfigFileBytes = 1024 * 1024;
}
