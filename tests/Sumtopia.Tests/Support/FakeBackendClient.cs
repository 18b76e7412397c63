/*
 * Answers backend calls and health probes from memory, so a test chooses each outcome and reads
 * back what was asked. Login and statistics calls complete at once with the answer property's
 * value at the time of the call, so a test sets it first. The remaining operations throw, except
 * the display-name update once a delegate is given. Probes hold no result of their own: they read
 * the flag of the object that started them.
 */
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Tests.Support;

/// <summary>A backend whose login and statistics answers the test sets; it records every login and statistics request.</summary>
public sealed class FakeBackendClient : IBackendClient
{
    /// <summary>
    /// Can be set without a login, in which case PlayerId stays null.
    /// </summary>
    public bool IsLoggedIn { get; set; }

    public string? PlayerId { get; private set; }

    /// <summary>What the next logins answer: None logs in, anything else fails with that error.</summary>
    public BackendError LoginAnswer { get; set; } = BackendError.None;

    public BackendError StatisticsAnswer { get; set; } = BackendError.None;

    public List<string> Logins { get; } = [];

    public List<IReadOnlyList<StatisticUpdate>> Statistics { get; } = [];

    /// <summary>
    /// The request is recorded before the answer is chosen, so refused attempts count too. A
    /// refusal leaves the login state alone: after one success and one refusal, Logins holds two
    /// entries and PlayerId is still "17".
    /// </summary>
    public Task<BackendResult<string>> LoginAsync(string userId)
    {
        Logins.Add(userId);
        if (LoginAnswer != BackendError.None) return Task.FromResult(BackendResult<string>.Failure(LoginAnswer, "refused"));
        IsLoggedIn = true;
        PlayerId = "17";
        return Task.FromResult(BackendResult<string>.Success(PlayerId));
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so later changes to that list show up in the
    /// record.
    /// </summary>
    public Task<BackendResult> UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics)
    {
        Statistics.Add(statistics);
        return Task.FromResult(new BackendResult(StatisticsAnswer, StatisticsAnswer == BackendError.None ? null : "refused"));
    }

    /// <summary>Answers display-name updates; without it they are not expected.</summary>
    public Func<string, Task<BackendResult<AccountInfo>>>? DisplayNameAnswer { get; set; }

    /// <summary>
    /// Without a delegate the exception leaves the call itself, not a returned task.
    /// </summary>
    public Task<BackendResult<AccountInfo>> UpdateDisplayNameAsync(string displayName) =>
        DisplayNameAnswer?.Invoke(displayName) ?? throw new NotSupportedException();

    public Task<BackendResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAsync(string statistic, int start, int count) => throw new NotSupportedException();

    public Task<BackendResult<AccountInfo>> AddFriendAsync(string displayName) => throw new NotSupportedException();

    public Task<BackendResult> RemoveFriendAsync(string playerId) => throw new NotSupportedException();

    public Task<BackendResult<IReadOnlyList<AccountInfo>>> GetFriendsAsync() => throw new NotSupportedException();

    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(string displayName) => throw new NotSupportedException();

    public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(string? playerId = null) => throw new NotSupportedException();

    public Task<BackendResult> UpdateUserDataAsync(IReadOnlyDictionary<string, string>? set, IReadOnlyList<string>? keysToRemove = null) =>
        throw new NotSupportedException();

    public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetRemoteConfigAsync() => throw new NotSupportedException();

    public Task<BackendResult> SendAnalyticsAsync(IReadOnlyList<string> jsonLines) => throw new NotSupportedException();
}

/// <summary>Health probes whose answer the test sets: each probe is done when <see cref="Answering"/> is true at the time it is read.</summary>
public sealed class FakeProbes
{
    public bool Answering { get; set; } = true;

    /// <summary>
    /// Counts starts only; disposing a probe does not lower it.
    /// </summary>
    public int Started { get; private set; }

    public Sumtopia.Core.Services.IPing Start()
    {
        Started++;
        return new Probe(this);
    }

    private sealed class Probe(FakeProbes owner) : Sumtopia.Core.Services.IPing
    {
        /// <summary>
        /// Read anew each time, so a probe started while Answering is false becomes done once the
        /// test sets it to true, and can go back.
        /// </summary>
        public bool IsDone => owner.Answering;

        public void Dispose()
        {
        }
    }
}
