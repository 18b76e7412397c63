namespace Sumtopia.Online.Backend.Contracts;

/// <summary>A page of a leaderboard, best first.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Entries);
