using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Server.Backend;

public interface IStatisticsStore
{
    /// <summary>Posts the caller's values in order; names must be known statistics.</summary>
    Task UpdateAsync(long accountId, IReadOnlyList<StatisticUpdate> updates, DateTimeOffset now);

    /// <summary>The current period's rows, highest first, ties by earlier update.</summary>
    IReadOnlyList<LeaderboardEntry> GetLeaderboard(string statistic, int start, int count, DateTimeOffset now);
}
