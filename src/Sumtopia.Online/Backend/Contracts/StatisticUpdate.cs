namespace Sumtopia.Online.Backend.Contracts;

/// <summary>One statistic value to post.</summary>
public sealed record StatisticUpdate(string Name, int Value);
