namespace Sumtopia.Online.Backend.Contracts;

/// <summary>Several statistics of the caller in one request.</summary>
public sealed record StatisticsUpdateRequest(IReadOnlyList<StatisticUpdate>? Statistics);
