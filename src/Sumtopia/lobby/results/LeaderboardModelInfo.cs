namespace Sumtopia.Lobby.Results;

/// <summary>One leaderboard row: the backend display name, whether it is the local player, and the score as shown.</summary>
public sealed record LeaderboardModelInfo(string un, bool isLocalUser, string scoreStr);
