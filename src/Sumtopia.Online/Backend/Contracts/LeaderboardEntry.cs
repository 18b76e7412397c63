namespace Sumtopia.Online.Backend.Contracts;

/// <summary>One leaderboard row; positions count from 0 at the top.</summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string DisplayName, int Value);
