namespace Sumtopia.Online.Backend;

/// <summary>The statistics the backend keeps, and how each of them aggregates.</summary>
public static class BackendStatistics
{
    public const string DailySuffix = "_Daily";
    public const string WeeklySuffix = "_Weekly";

    /// <summary>The player directory: last value wins, capped at the current maximum + 1.</summary>
    public const string Directory = "Sumtopia";

    public static readonly IReadOnlyList<string> ModeWords =
        ["Racing", "Fishing", "Basketball", "Climbing", "TowerAttack", "ZombieWar"];

    public static readonly IReadOnlySet<string> All = new HashSet<string>(
        ModeWords.SelectMany(m => new[] { m + DailySuffix, m + WeeklySuffix }).Append(Directory),
        StringComparer.Ordinal);

    public static bool IsKnown(string? name) => name is not null && All.Contains(name);

    public static bool IsDaily(string name) => name.EndsWith(DailySuffix, StringComparison.Ordinal) && All.Contains(name);

    public static bool IsWeekly(string name) => name.EndsWith(WeeklySuffix, StringComparison.Ordinal) && All.Contains(name);
}
