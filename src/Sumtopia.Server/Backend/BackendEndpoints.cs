/*
 * Maps the HTTP routes of the backend API to the account, statistics, friend and user data stores
 * and to the analytics log. Handlers check the shape and size of a request first, then call a
 * store with the account id taken from the caller's claims, and turn the store's outcome into a
 * status code with an ErrorResponse where one applies. Analytics is mapped outside the authorized
 * group and works without an account. Sizes come from BackendLimits, names pass through
 * DisplayNameRules and ids through PlayerIds.
 */
using System.Security.Claims;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Auth;

namespace Sumtopia.Server.Backend;

/// <summary>The backend API. Every call acts for the account behind the token, never for an id in the payload.</summary>
public static class BackendEndpoints
{
    public static RouteGroupBuilder MapBackendApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("").RequireAuthorization();
        api.MapPut(BackendRoutes.DisplayName, SetDisplayName);
        api.MapGet(BackendRoutes.AccountLookup, LookUpAccount);
        api.MapPost(BackendRoutes.Statistics, PostStatisticsAsync);
        api.MapGet(BackendRoutes.Leaderboards + "/{name}", GetLeaderboard);
        api.MapGet(BackendRoutes.Friends, GetFriends);
        api.MapPost(BackendRoutes.Friends, AddFriend);
        api.MapDelete(BackendRoutes.Friends + "/{playerId}", RemoveFriend);
        api.MapGet(BackendRoutes.UserData, GetUserData);
        api.MapPost(BackendRoutes.UserData, UpdateUserData);

        // Analytics comes from devices that may never have logged in.
        app.MapGroup("").MapPost(BackendRoutes.Analytics, PostAnalyticsAsync);
        // The returned group leaves out analytics, so conventions a caller adds to it do not reach
        // that route.
        return api;
    }

    private static Results<Ok<AccountInfo>, BadRequest<ErrorResponse>, Conflict<ErrorResponse>, UnauthorizedHttpResult> SetDisplayName(
        DisplayNameRequest request, ClaimsPrincipal user, IAccountStore accounts)
    {
        // Normalized before the check, so the form that was validated is the one stored and sent
        // back.
        var name = DisplayNameRules.Normalize(request.DisplayName);
        if (!DisplayNameRules.IsValid(name)) return TypedResults.BadRequest(Error(BackendErrorCodes.InvalidName));
        return accounts.SetDisplayName(user.AccountId(), name!) switch
        {
            SetDisplayNameOutcome.Ok => TypedResults.Ok(new AccountInfo(PlayerIds.Format(user.AccountId()), name!)),
            SetDisplayNameOutcome.Taken => TypedResults.Conflict(Error(BackendErrorCodes.NameTaken)),
            _ => TypedResults.Unauthorized(),
        };
    }

    private static Results<Ok<AccountInfo>, NotFound<ErrorResponse>> LookUpAccount(string? displayName, IAccountStore accounts)
    {
        var name = DisplayNameRules.Normalize(displayName);
        // An invalid name skips the database and gives the same 404 as an unknown one.
        var account = DisplayNameRules.IsValid(name) ? accounts.FindByDisplayName(name!) : null;
        return account is null
            ? TypedResults.NotFound(Error(BackendErrorCodes.NotFound))
            : TypedResults.Ok(new AccountInfo(PlayerIds.Format(account.Id), account.DisplayName!));
    }

    private static async Task<Results<NoContent, BadRequest<ErrorResponse>>> PostStatisticsAsync(
        StatisticsUpdateRequest request, ClaimsPrincipal user, IStatisticsStore statistics, TimeProvider clock)
    {
        var updates = request.Statistics;
        // The null test on each entry must come before its name is read. One unknown statistic
        // refuses the whole request before anything is stored.
        if (updates is null || updates.Count > BackendLimits.MaxStatisticsPerRequest || updates.Any(u => u is null || !BackendStatistics.IsKnown(u.Name)))
            return TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest));
        await statistics.UpdateAsync(user.AccountId(), updates, clock.GetUtcNow());
        return TypedResults.NoContent();
    }

    private static Results<Ok<LeaderboardPage>, BadRequest<ErrorResponse>> GetLeaderboard(
        string name, int? start, int? count, IStatisticsStore statistics, TimeProvider clock)
    {
        // Without parameters the page is the first ten rows; start counts from zero.
        var first = start ?? 0;
        var size = count ?? 10;
        if (!BackendStatistics.IsKnown(name) || first < 0 || size < 1 || size > BackendRoutes.MaxLeaderboardCount)
            return TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest));
        return TypedResults.Ok(new LeaderboardPage(statistics.GetLeaderboard(name, first, size, clock.GetUtcNow())));
    }

    /// <summary>
    /// The player id is optional and may name just the caller; another id gets 403 rather than
    /// someone else's list.
    /// </summary>
    private static Results<Ok<FriendList>, JsonHttpResult<ErrorResponse>> GetFriends(string? playerId, ClaimsPrincipal user, IFriendStore friends) =>
        IsOther(playerId, user) ? Forbidden() : TypedResults.Ok(new FriendList(friends.List(user.AccountId())));

    private static Results<Ok<AccountInfo>, BadRequest<ErrorResponse>, NotFound<ErrorResponse>> AddFriend(
        DisplayNameRequest request, ClaimsPrincipal user, IFriendStore friends)
    {
        var name = DisplayNameRules.Normalize(request.DisplayName);
        // An invalid name cannot belong to a player, so it is answered as not found, where
        // SetDisplayName answers 400.
        if (!DisplayNameRules.IsValid(name)) return TypedResults.NotFound(Error(BackendErrorCodes.NotFound));
        var (outcome, friend) = friends.Add(user.AccountId(), name!);
        return outcome switch
        {
            AddFriendOutcome.Ok => TypedResults.Ok(friend),
            AddFriendOutcome.Self => TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest)),
            _ => TypedResults.NotFound(Error(BackendErrorCodes.NotFound)),
        };
    }

    private static Results<NoContent, BadRequest<ErrorResponse>> RemoveFriend(string playerId, ClaimsPrincipal user, IFriendStore friends)
    {
        // A malformed id gives 400, while a well-formed id that is not a friend still gives 204,
        // because the store's Remove accepts that.
        if (!PlayerIds.TryParse(playerId, out var friendId)) return TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest));
        friends.Remove(user.AccountId(), friendId);
        return TypedResults.NoContent();
    }

    private static Results<Ok<UserDataResponse>, JsonHttpResult<ErrorResponse>> GetUserData(string? playerId, ClaimsPrincipal user, IUserDataStore data) =>
        IsOther(playerId, user) ? Forbidden() : TypedResults.Ok(new UserDataResponse(data.GetAll(user.AccountId())));

    private static Results<NoContent, BadRequest<ErrorResponse>> UpdateUserData(UserDataUpdateRequest request, ClaimsPrincipal user, IUserDataStore data)
    {
        // Either part may be missing from the request and then counts as empty.
        var set = request.Data ?? new Dictionary<string, string>();
        var remove = request.KeysToRemove ?? [];
        // Order matters: removal keys are checked for null before set.ContainsKey, which throws on
        // a null key. A key both set and removed is refused, as the result would be ambiguous. The
        // counts bound this request alone; up to 200 sets and 400 removals pass.
        if (set.Any(p => !IsValidKey(p.Key) || p.Value is null || p.Value.Length > BackendLimits.MaxUserDataValueLength)
            || remove.Any(k => !IsValidKey(k))
            || remove.Any(set.ContainsKey)
            || set.Count > BackendLimits.MaxUserDataKeys
            || remove.Count > BackendLimits.MaxUserDataKeys * 2)
            return TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest));
        // The store checks the limit on the keys left after the update, which cannot be known
        // here. Duplicate removals are dropped first, comparing ordinally.
        return data.Update(user.AccountId(), set, remove.Distinct(StringComparer.Ordinal).ToList(), BackendLimits.MaxUserDataKeys) == UserDataUpdateOutcome.Ok
            ? TypedResults.NoContent()
            : TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest));
    }

    private static async Task<Results<NoContent, BadRequest<ErrorResponse>, StatusCodeHttpResult>> PostAnalyticsAsync(HttpRequest request, AnalyticsSink sink)
    {
        // Refuses a declared oversize before reading. With no Content-Length the comparison with
        // null is false, and the capped read below decides.
        if (request.ContentLength > BackendLimits.MaxAnalyticsRequestBytes) return TypedResults.StatusCode(StatusCodes.Status413PayloadTooLarge);
        var body = await ReadCappedAsync(request, BackendLimits.MaxAnalyticsRequestBytes);
        if (body is null) return TypedResults.StatusCode(StatusCodes.Status413PayloadTooLarge);
        return sink.TryAppend(body) ? TypedResults.NoContent() : TypedResults.BadRequest(Error(BackendErrorCodes.InvalidRequest));
    }

    private static ErrorResponse Error(string code) => new(code);

    private static JsonHttpResult<ErrorResponse> Forbidden() =>
        TypedResults.Json(Error(BackendErrorCodes.Forbidden), statusCode: StatusCodes.Status403Forbidden);

    /// <summary>
    /// A missing or empty id means the caller. The comparison is on text, so "007" does not match
    /// account 7.
    /// </summary>
    private static bool IsOther(string? playerId, ClaimsPrincipal user) =>
        !string.IsNullOrEmpty(playerId) && playerId != PlayerIds.Format(user.AccountId());

    private static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.Length <= BackendLimits.MaxUserDataKeyLength;

    /// <summary>
    /// Returns null once the body exceeds the cap, counting the bytes that really arrive instead of
    /// the declared length.
    /// </summary>
    private static async Task<string?> ReadCappedAsync(HttpRequest request, long cap)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            // Tested before the chunk is stored, so the buffer never grows past the cap; a body of
            // exactly the cap passes.
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer avoids a copy but may be longer than the content, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
