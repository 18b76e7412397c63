namespace Sumtopia.Platform.RemoteConfig;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Unknown,
    Throttled,
    Error,
}

/// <summary>What the service knows of its last fetch.</summary>
public sealed record FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime)
{
    public static readonly FetchInfo None = new(LastFetchStatus.Failure, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);
}

/// <summary>One remote value as text, with the service's own boolean reading.</summary>
public readonly record struct RemoteValue(string StringValue)
{
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "1" or "true" or "t" or "yes" or "y" or "on";
}
