using System.Globalization;
using Sumtopia.Online.Backend;

namespace Sumtopia.Server.Backend;

/// <summary>
/// The period a statistic value belongs to. Daily and weekly boards read only the current period's rows,
/// so they reset at UTC midnight and on UTC Monday without any job.
/// </summary>
public static class StatisticPeriods
{
    public static string For(string statistic, DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        if (BackendStatistics.IsDaily(statistic)) return day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (BackendStatistics.IsWeekly(statistic))
            // ISO week-based year: 2027-01-01 belongs to week 53 of 2026.
            return string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(day)}-W{ISOWeek.GetWeekOfYear(day):00}");
        return "";
    }
}
