using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Online.Backend;

/// <summary>
/// The game backend. Every call is awaitable, completes on the main thread (when a context was given),
/// ends within the time-out and reports failures as a <see cref="BackendError"/>, never by throwing.
/// </summary>
public interface IBackendClient
{
    bool IsLoggedIn { get; }

    /// <summary>The backend player id of the last login, or null.</summary>
    string? PlayerId { get; }

    /// <summary>The device login (the account is made on first use); the value is the backend player id.</summary>
    Task<BackendResult<string>> LoginAsync(string userId);

    /// <summary>Fails with <see cref="BackendError.NameTaken"/> when another player holds the name (in any case).</summary>
    Task<BackendResult<AccountInfo>> UpdateDisplayNameAsync(string displayName);

    Task<BackendResult> UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics);

    Task<BackendResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAsync(string statistic, int start, int count);

    Task<BackendResult<AccountInfo>> AddFriendAsync(string displayName);

    Task<BackendResult> RemoveFriendAsync(string playerId);

    Task<BackendResult<IReadOnlyList<AccountInfo>>> GetFriendsAsync();

    Task<BackendResult<AccountInfo>> GetAccountInfoAsync(string displayName);

    /// <summary>All keys of a player's user data; only one's own (null = own) can be read.</summary>
    Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(string? playerId = null);

    /// <summary>Sets and removes keys of one's own user data in one step; removing an absent key succeeds.</summary>
    Task<BackendResult> UpdateUserDataAsync(IReadOnlyDictionary<string, string>? set, IReadOnlyList<string>? keysToRemove = null);

    /// <summary>Remote configuration values (no login needed).</summary>
    Task<BackendResult<IReadOnlyDictionary<string, string>>> GetRemoteConfigAsync();

    /// <summary>Sends analytics events, one JSON object per line (no login needed).</summary>
    Task<BackendResult> SendAnalyticsAsync(IReadOnlyList<string> jsonLines);
}
