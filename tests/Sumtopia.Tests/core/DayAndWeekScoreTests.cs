/*
 * Tests how Config numbers days and weeks, builds sortable score texts from them and decides
 * whether a new score replaces the stored best. A day number is the year followed by three digits
 * for the day of the year; a week number is the ISO week's year followed by two digits for the
 * week. The score texts put such a number in front of the padded score. The best-score tests store
 * a period together with a score through the SetUpdateScore methods, then ask the
 * CheckUpdateLastScore methods about later or earlier times.
 */
using Sumtopia.Core;
using Sumtopia.Engine.Testing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core;

[Collection(HeadlessHostCollection.Name)]
public sealed class DayAndWeekScoreTests : FreshConfig
{
    /// <summary>
    /// Gives Unix seconds in UTC, at noon unless an hour is given, which leaves room to add an hour
    /// without changing the day.
    /// </summary>
    private static double Seconds(int year, int month, int day, int hour = 12) =>
        (new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;

    [Theory]
    [InlineData(2026, 12, 18, 2026352, 202651)]
    [InlineData(2026, 12, 31, 2026365, 202653)]
    [InlineData(2027, 1, 1, 2027001, 202653)] // Friday: still the last week of 2026
    [InlineData(2027, 1, 3, 2027003, 202653)] // Sunday
    [InlineData(2027, 1, 4, 2027004, 202701)] // Monday starts week 1
    [InlineData(2024, 12, 30, 2024365, 202501)] // Monday of week 1 of 2025
    [InlineData(2024, 12, 31, 2024366, 202501)] // leap year
    [InlineData(2021, 1, 1, 2021001, 202053)]
    public void Day_and_week_numbers_across_year_boundaries(int year, int month, int day, int dayInt, int weekInt)
    {
        var date = new DateTime(year, month, day);
        Assert.Equal(dayInt, Config.GetDayOfYear_Int(date));
        Assert.Equal(weekInt, Config.GetWeekOfYear_Int(date));
        // The text form holds just the week, so 202701 gives "01".
        Assert.Equal((weekInt % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture), Config.GetWeekOfYear(date));
    }

    [Fact]
    public void Sortable_score_texts()
    {
        var seconds = Seconds(2026, 12, 18);
        // Day 2026352 is followed by the score padded to five digits, 00042.
        Assert.Equal("202635200042", Config.GetDayScore(42, seconds));
        Assert.Equal("20265100042", Config.GetWeekScore(42, seconds));
        // A score of six digits is written whole, not cut to five.
        Assert.Equal("2026352123456", Config.GetDayScore(123456, seconds));
        // 1 January 2027 still belongs to week 53 of 2026, so the text starts with 202653.
        Assert.Equal("20265300007", Config.GetWeekScore(7, Seconds(2027, 1, 1)));

        var date = new DateTime(2026, 2, 3);
        // A query for one period runs from score 00000 to 99999 behind the same prefix. 3 February
        // is day 31 + 3 = 34, in week 6.
        Assert.Equal("202603400000", Config.GetDayStartAtQuery("Racing", date));
        Assert.Equal("202603499999", Config.GetDayEndAtQuery("any", date));
        Assert.Equal("20260600000", Config.GetWeekStartAtQuery("x", date));
        Assert.Equal("20260699999", Config.GetWeekEndAtQuery("x", date));
        Assert.Equal("02", Config.GetMonth(date));
        Assert.Equal("034", Config.GetDayOfYear(date));
        Assert.Equal("2026", Config.GetYear(date));
    }

    /// <summary>
    /// The score is in the last five characters, a shorter text is read whole, and letters there
    /// give 0 instead of an error.
    /// </summary>
    [Theory]
    [InlineData("202635200042", 42)]
    [InlineData("99999", 99999)]
    [InlineData("7", 7)]
    [InlineData("2026352abcde", 0)]
    public void Score_from_sortable_text(string text, int score) => Assert.Equal(score, Config.GetScoreFormString(text));

    [Fact]
    public void Dates_are_taken_without_time_zone()
    {
        // 23:30 UTC on 31 December stays that day.
        var seconds = Seconds(2026, 12, 31, 23) + 1800;
        Assert.Equal(new DateTime(2026, 12, 31, 23, 30, 0), Config.DateFromSeconds(seconds));
        Assert.Equal("202636500001", Config.GetDayScore(1, seconds));
    }

    [Fact]
    public void Time_stamp_is_whole_seconds_of_the_clock()
    {
        Game.Host.Clock = new ManualClock(new DateTime(2026, 12, 27, 14, 0, 5, 750, DateTimeKind.Utc));

        // The 750 milliseconds of the clock are dropped, not rounded up.
        Assert.Equal(Seconds(2026, 12, 27, 14) + 5, Config.GetTimeStamp());
    }

    /// <summary>
    /// Racing and Climbing count a lower score as better, so their default is the high 99999 that a
    /// real result can beat. Mode names are case-sensitive: "racing" gets the ordinary 0.
    /// </summary>
    [Theory]
    [InlineData("Racing", 99999)]
    [InlineData("Climbing", 99999)]
    [InlineData("Fishing", 0)]
    [InlineData("BasketBall", 0)]
    [InlineData("racing", 0)]
    public void Best_score_defaults(string mode, int best)
    {
        Assert.Equal(best, Config.GetLastScoreDAY(mode));
        Assert.Equal(best, Config.GetLastScoreWEEK(mode));
        Assert.Equal(0, Config.GetLastDay(mode));
        Assert.Equal(0, Config.GetLastWeek(mode));
    }

    [Fact]
    public void Week_best_reads_only_the_week_key()
    {
        Config.SetLastScoreDAY("Racing", 100);
        // The day's best of 100 must not leak into the week's best, which still has its default.
        Assert.Equal(99999, Config.GetLastScoreWEEK("Racing"));
        Assert.Equal(100, Store.GetInt("last_score_dayRacing"));
    }

    /// <summary>
    /// Lower wins in Racing and Climbing, higher in Fishing, and an equal score never counts as an
    /// update.
    /// </summary>
    [Theory]
    [InlineData("Racing", 45000, 44000, true)]
    [InlineData("Racing", 45000, 46000, false)]
    [InlineData("Racing", 45000, 45000, false)]
    [InlineData("Climbing", 30000, 29999, true)]
    [InlineData("Fishing", 12, 15, true)]
    [InlineData("Fishing", 12, 12, false)]
    [InlineData("Fishing", 12, 3, false)]
    public void Same_day_keeps_the_better_score(string mode, int stored, int score, bool update)
    {
        var today = Seconds(2026, 12, 18);
        Config.SetUpdateScoreDAY(mode, today, stored);
        Config.SetUpdateScoreWEEK(mode, today, stored);

        Assert.Equal(update, Config.CheckUpdateLastScoreDAY(mode, today + 3600, score));
        Assert.Equal(update, Config.CheckUpdateLastScoreWeek(mode, today + 86400, score)); // Saturday, same week
    }

    [Fact]
    public void New_period_accepts_any_score_and_an_older_one_none()
    {
        var day = Seconds(2026, 12, 31);
        Config.SetUpdateScoreDAY("Racing", day, 10);
        Config.SetUpdateScoreWEEK("Racing", day, 10);
        Assert.Equal(2026365, Store.GetInt("last_dayRacing"));
        Assert.Equal(202653, Store.GetInt("last_weekRacing"));
        Assert.Equal(10, Store.GetInt("last_score_weekRacing"));

        var nextYear = Seconds(2027, 1, 1);
        // 90000 is far worse than the stored 10, but a new day starts afresh and takes it.
        Assert.True(Config.CheckUpdateLastScoreDAY("Racing", nextYear, 90000));
        // 1 January 2027 is in the same week as 31 December 2026.
        Assert.False(Config.CheckUpdateLastScoreWeek("Racing", nextYear, 90000));
        Assert.True(Config.CheckUpdateLastScoreWeek("Racing", Seconds(2027, 1, 4), 90000));

        // 20 December lies before both the stored day and the stored week, so even the better
        // score of 1 is refused.
        var earlier = Seconds(2026, 12, 20);
        Assert.False(Config.CheckUpdateLastScoreDAY("Racing", earlier, 1));
        Assert.False(Config.CheckUpdateLastScoreWeek("Racing", earlier, 1));
    }
}
