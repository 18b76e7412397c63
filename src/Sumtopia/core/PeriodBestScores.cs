/*
 * Keeps a score and a period number per mode, once for the day and once for the week, under keys
 * ending in the mode's name. The IsBest methods only compare and the SetBest methods write without
 * comparing, so a caller has to ask before it stores. Nothing is cached here: each read goes to
 * the store.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>Each mode's best score of the current day and of the current week, kept in the settings store.</summary>
public sealed class PeriodBestScores(IKeyValueStore store)
{
    private const int WorstTime = 99999;

    public int LastScoreDay(string mode) => store.GetInt(Config.LAST_SCORE_DAY + mode, DefaultBest(mode));

    public void SetLastScoreDay(string mode, int score) => StoreAndSave(Config.LAST_SCORE_DAY + mode, score);

    /// <summary>
    /// Gives 0 until a day is stored, which is below real day numbers such as 2024032, so a mode's
    /// first score counts as best.
    /// </summary>
    public int LastDay(string mode) => store.GetInt(Config.LAST_DAY + mode, 0);

    public void SetLastDay(string mode, int day) => StoreAndSave(Config.LAST_DAY + mode, day);

    public int LastScoreWeek(string mode) => store.GetInt(Config.LAST_SCORE_WEEK + mode, DefaultBest(mode));

    public void SetLastScoreWeek(string mode, int score) => StoreAndSave(Config.LAST_SCORE_WEEK + mode, score);

    public int LastWeek(string mode) => store.GetInt(Config.LAST_WEEK + mode, 0);

    public void SetLastWeek(string mode, int week) => StoreAndSave(Config.LAST_WEEK + mode, week);

    /// <summary>True when the score is the best of its day: a new day always is, an older day never.</summary>
    public bool IsBestOfDay(string mode, double seconds, int score) =>
        IsBetter(mode, LastDay(mode), ScoreKeys.DayNumber(ScoreKeys.DateFromSeconds(seconds)), score, LastScoreDay(mode));

    /// <summary>
    /// Score and day belong together: with an old day left in place, the next score of the same day
    /// would win as a new day's first.
    /// </summary>
    public void SetBestOfDay(string mode, double seconds, int score)
    {
        SetLastScoreDay(mode, score);
        SetLastDay(mode, ScoreKeys.DayNumber(ScoreKeys.DateFromSeconds(seconds)));
    }

    public bool IsBestOfWeek(string mode, double seconds, int score) =>
        IsBetter(mode, LastWeek(mode), ScoreKeys.WeekNumber(ScoreKeys.DateFromSeconds(seconds)), score, LastScoreWeek(mode));

    public void SetBestOfWeek(string mode, double seconds, int score)
    {
        SetLastScoreWeek(mode, score);
        SetLastWeek(mode, ScoreKeys.WeekNumber(ScoreKeys.DateFromSeconds(seconds)));
    }

    /// <summary>
    /// Within the stored period a tie is not better. Week 1 of 2025 is 202501, above 202452, so its
    /// first score wins whatever it is.
    /// </summary>
    private static bool IsBetter(string mode, int storedPeriod, int period, int score, int best)
    {
        if (storedPeriod < period) return true;
        if (storedPeriod > period) return false;
        return LowerIsBetter(mode) ? score < best : score > best;
    }

    // Racing and climbing score a time: lower is better.
    private static bool LowerIsBetter(string mode) => mode is nameof(GameModes.Racing) or nameof(GameModes.Climbing);

    /// <summary>
    /// Starts at the losing end of the mode's scale, so a real result can beat it.
    /// </summary>
    private static int DefaultBest(string mode) => LowerIsBetter(mode) ? WorstTime : 0;

    private void StoreAndSave(string key, int value)
    {
        store.SetInt(key, value);
        store.Save();
    }
}
