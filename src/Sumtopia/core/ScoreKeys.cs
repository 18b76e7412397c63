using System.Globalization;

namespace Sumtopia.Core;

/// <summary>
/// The day and week leaderboard keys: a date prefix and the score padded to five digits, so keys sort by period,
/// then by score, as text.
/// </summary>
public static class ScoreKeys
{
    public const string MinScore = "00000";
    public const string MaxScore = "99999";

    /// <summary>The calendar date of 1970-01-01 plus the seconds, without time-zone conversion.</summary>
    public static DateTime DateFromSeconds(double seconds) =>
        DateTime.SpecifyKind(DateTime.UnixEpoch.AddSeconds(seconds), DateTimeKind.Unspecified);

    public static string Year(DateTime date) => Decimal(date.Year).PadLeft(2, '0');

    public static string DayOfYear(DateTime date) => Decimal(date.DayOfYear).PadLeft(3, '0');

    public static string Month(DateTime date) => Decimal(date.Month).PadLeft(2, '0');

    /// <summary>ISO 8601 week number, two digits.</summary>
    public static string WeekOfYear(DateTime date) => Decimal(ISOWeek.GetWeekOfYear(date)).PadLeft(2, '0');

    /// <summary>Week-based year x 100 + ISO week: the first days of January can still belong to the last year's week.</summary>
    public static int WeekNumber(DateTime date) => ISOWeek.GetYear(date) * 100 + ISOWeek.GetWeekOfYear(date);

    public static int DayNumber(DateTime date) => date.Year * 1000 + date.DayOfYear;

    public static string ScoreText(int score) => Decimal(score).PadLeft(5, '0');

    public static string DayScore(int score, double seconds)
    {
        var date = DateFromSeconds(seconds);
        return Year(date) + DayOfYear(date) + ScoreText(score);
    }

    public static string WeekScore(int score, double seconds) => WeekPrefix(DateFromSeconds(seconds)) + ScoreText(score);

    public static string DayStart(DateTime date) => Year(date) + DayOfYear(date) + MinScore;

    public static string DayEnd(DateTime date) => Year(date) + DayOfYear(date) + MaxScore;

    public static string WeekStart(DateTime date) => WeekPrefix(date) + MinScore;

    public static string WeekEnd(DateTime date) => WeekPrefix(date) + MaxScore;

    /// <summary>The last five characters read as an integer; 0 when they are not a number.</summary>
    public static int ScoreOf(string key)
    {
        var tail = key.Length > 5 ? key[^5..] : key;
        return int.TryParse(tail, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    private static string WeekPrefix(DateTime date) => Decimal(ISOWeek.GetYear(date)).PadLeft(2, '0') + WeekOfYear(date);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
