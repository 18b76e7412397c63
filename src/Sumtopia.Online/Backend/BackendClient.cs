/*
 * Turns backend operations into HTTP requests and their outcomes into BackendResult values. A
 * public method builds the path and body and passes them to SendAsync, which adds the token,
 * sends, retries once after a refused token and translates failures. Plain or Map then reshapes
 * the result where needed, and On moves the completion to the main thread. The session lives in
 * auth, so a login must come before authenticated calls; without one they end as NotLoggedIn with
 * nothing sent. Paths are relative, so the HttpClient needs a BaseAddress.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Online.Backend;

/// <summary>HTTP client of the backend API; see <see cref="IBackendClient"/>.</summary>
public sealed class BackendClient(HttpClient http, DeviceLoginClient auth, SynchronizationContext? mainThread = null, TimeSpan? timeout = null)
    : IBackendClient
{
    /// <summary>
    /// One budget for a whole SendAsync call: first request, renewed login, second request and
    /// reading the body share it.
    /// </summary>
    private readonly TimeSpan timeout = timeout ?? DeviceLoginClient.DefaultTimeout;

    /// <summary>
    /// Tells only that a session is held; the server may still refuse its token on the next call.
    /// </summary>
    public bool IsLoggedIn => auth.Session is not null;

    public string? PlayerId => auth.Session?.PlayerId;

    public Task<BackendResult<string>> LoginAsync(string userId) => On(LoginCoreAsync(userId));

    /// <summary>
    /// An invalid name ends here as InvalidName, without a request or a need for a session.
    /// </summary>
    public Task<BackendResult<AccountInfo>> UpdateDisplayNameAsync(string displayName) =>
        On(DisplayNameRules.IsValid(displayName)
            ? SendAsync<AccountInfo>(HttpMethod.Put, BackendRoutes.DisplayName, new DisplayNameRequest(displayName))
            : Task.FromResult(BackendResult<AccountInfo>.Failure(BackendError.InvalidName, "Not a valid display name: " + displayName)));

    public Task<BackendResult> UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics) =>
        On(Plain(SendAsync<object>(HttpMethod.Post, BackendRoutes.Statistics, new StatisticsUpdateRequest(statistics))));

    /// <summary>
    /// Invariant formatting keeps the numbers independent of the player's locale. "Racing_Daily",
    /// 0, 10 gives /api/leaderboards/Racing_Daily?start=0&amp;count=10.
    /// </summary>
    public Task<BackendResult<IReadOnlyList<LeaderboardEntry>>> GetLeaderboardAsync(string statistic, int start, int count) =>
        On(Map(SendAsync<LeaderboardPage>(HttpMethod.Get,
            $"{BackendRoutes.Leaderboards}/{Uri.EscapeDataString(statistic)}?start={start.ToString(System.Globalization.CultureInfo.InvariantCulture)}&count={count.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            null), page => page.Entries));

    public Task<BackendResult<AccountInfo>> AddFriendAsync(string displayName) =>
        On(SendAsync<AccountInfo>(HttpMethod.Post, BackendRoutes.Friends, new DisplayNameRequest(displayName)));

    public Task<BackendResult> RemoveFriendAsync(string playerId) =>
        On(Plain(SendAsync<object>(HttpMethod.Delete, BackendRoutes.Friends + "/" + Uri.EscapeDataString(playerId), null)));

    public Task<BackendResult<IReadOnlyList<AccountInfo>>> GetFriendsAsync() =>
        On(Map(SendAsync<FriendList>(HttpMethod.Get, BackendRoutes.Friends, null), list => list.Friends));

    /// <summary>
    /// Escaping matters because names may hold spaces: "Tom Lee" is sent as displayName=Tom%20Lee.
    /// </summary>
    public Task<BackendResult<AccountInfo>> GetAccountInfoAsync(string displayName) =>
        On(SendAsync<AccountInfo>(HttpMethod.Get, BackendRoutes.AccountLookup + "?displayName=" + Uri.EscapeDataString(displayName), null));

    /// <summary>
    /// A null id leaves out the query altogether, which asks for the caller's own data.
    /// </summary>
    public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetUserDataAsync(string? playerId = null) =>
        On(Map(SendAsync<UserDataResponse>(HttpMethod.Get,
            playerId is null ? BackendRoutes.UserData : BackendRoutes.UserData + "?playerId=" + Uri.EscapeDataString(playerId), null),
            response => response.Data));

    public Task<BackendResult> UpdateUserDataAsync(IReadOnlyDictionary<string, string>? set, IReadOnlyList<string>? keysToRemove = null) =>
        On(Plain(SendAsync<object>(HttpMethod.Post, BackendRoutes.UserData, new UserDataUpdateRequest(set, keysToRemove))));

    /// <summary>
    /// The cast makes Map infer the interface as its result type; Task&lt;T&gt; is not covariant,
    /// so a dictionary-typed task would not convert.
    /// </summary>
    public Task<BackendResult<IReadOnlyDictionary<string, string>>> GetRemoteConfigAsync() =>
        On(Map(SendAsync<Dictionary<string, string>>(HttpMethod.Get, BackendRoutes.RemoteConfig, null, authenticated: false),
            values => (IReadOnlyDictionary<string, string>)values));

    /// <summary>
    /// Elements are joined with a line feed, so none may contain a raw line break or it would split
    /// into two events. Being HttpContent already, the body is sent as it stands instead of being
    /// serialized to JSON.
    /// </summary>
    public Task<BackendResult> SendAnalyticsAsync(IReadOnlyList<string> jsonLines) =>
        On(Plain(SendAsync<object>(HttpMethod.Post, BackendRoutes.Analytics,
            new StringContent(string.Join('\n', jsonLines), Encoding.UTF8, "application/x-ndjson"), authenticated: false)));

    private Task<T> On<T>(Task<T> work) => MainThreadCompletion.On(mainThread, work);

    /// <summary>
    /// Goes through auth rather than SendAsync, so neither the time-out nor the retry of this class
    /// applies; only the player id of the resulting session is handed out.
    /// </summary>
    private async Task<BackendResult<string>> LoginCoreAsync(string userId)
    {
        var result = await auth.LoginAsync(userId).ConfigureAwait(false);
        return result.IsSuccess
            ? BackendResult<string>.Success(result.Value!.PlayerId)
            : BackendResult<string>.Failure(result.Error, result.Message);
    }

    private async Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, bool authenticated = true)
    {
        // Created outside the loop, so a retry gets the time that is left, not a fresh allowance.
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // A refused token (the server restarted) gets one fresh login and one retry.
            for (var attempt = 0; ; attempt++)
            {
                string? token = null;
                if (authenticated)
                {
                    // The first attempt uses only an existing session and never logs in by itself.
                    // The second takes a session that has appeared meanwhile, or else asks auth
                    // for a new token; WaitAsync limits this wait, not the login behind it.
                    token = auth.Session?.Token ?? (attempt > 0 ? await auth.GetAccessTokenAsync().WaitAsync(cancel.Token).ConfigureAwait(false) : null);
                    if (token is null) return BackendResult<T>.Failure(BackendError.NotLoggedIn, "Not logged in to the backend.");
                }
                // A request message cannot be sent twice, so each attempt builds its own.
                // Disposing it also disposes its content, so a ready-made HttpContent body suits
                // only calls that cannot retry, such as the unauthenticated analytics call.
                using var request = new HttpRequestMessage(method, path);
                if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                // The runtime type is passed because body is declared as object, and the
                // serializer should see the members of the actual request record.
                if (body is HttpContent content) request.Content = content;
                else if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
                using var response = await http.SendAsync(request, cancel.Token).ConfigureAwait(false);
                // Without a token there is nothing to renew, so a 401 then falls through to
                // ErrorOf.
                if (response.StatusCode == HttpStatusCode.Unauthorized && token is not null)
                {
                    auth.Invalidate(token);
                    if (attempt == 0) continue;
                    return BackendResult<T>.Failure(BackendError.NotLoggedIn, "The backend refused the session.");
                }
                if (response.IsSuccessStatusCode)
                {
                    // T = object marks calls whose answer is not wanted: the body stays unread and
                    // the value is null, which Plain drops.
                    if (response.StatusCode == HttpStatusCode.NoContent || typeof(T) == typeof(object)) return BackendResult<T>.Success(default!);
                    var value = await response.Content.ReadFromJsonAsync<T>(cancel.Token).ConfigureAwait(false);
                    // A JSON body of just "null" parses without an exception, so it is turned into
                    // a failure here.
                    return value is null
                        ? BackendResult<T>.Failure(BackendError.Server, "Empty answer from " + path)
                        : BackendResult<T>.Success(value);
                }
                var code = await ReadErrorCodeAsync(response, cancel.Token).ConfigureAwait(false);
                return BackendResult<T>.Failure(ErrorOf(response.StatusCode, code), $"{method} {path}: {(int)response.StatusCode} {code}");
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The filter accepts only cancellation after this call's own timer has run out.
            return BackendResult<T>.Failure(BackendError.Timeout, $"{method} {path} timed out after {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException e)
        {
            return BackendResult<T>.Failure(BackendError.Network, e.Message);
        }
        catch (System.Text.Json.JsonException e)
        {
            return BackendResult<T>.Failure(BackendError.Server, e.Message);
        }
    }

    /// <summary>
    /// Order decides: a known code beats the status, and single statuses must precede the 4xx
    /// range. A 409 with "name_taken" gives NameTaken, a 409 without a code InvalidRequest, a 503
    /// Server.
    /// </summary>
    private static BackendError ErrorOf(HttpStatusCode status, string? code) => (status, code) switch
    {
        (_, BackendErrorCodes.NameTaken) => BackendError.NameTaken,
        (_, BackendErrorCodes.InvalidName) => BackendError.InvalidName,
        (HttpStatusCode.NotFound, _) => BackendError.NotFound,
        (HttpStatusCode.Forbidden, _) => BackendError.Forbidden,
        (HttpStatusCode.Unauthorized, _) => BackendError.NotLoggedIn,
        ( >= HttpStatusCode.BadRequest and < HttpStatusCode.InternalServerError, _) => BackendError.InvalidRequest,
        _ => BackendError.Server,
    };

    /// <summary>
    /// Yields null for a non-JSON or unreadable body, such as a proxy's HTML page, so that ErrorOf
    /// can still judge by status alone.
    /// </summary>
    private static async Task<string?> ReadErrorCodeAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            if (response.Content.Headers.ContentType?.MediaType != "application/json") return null;
            return (await response.Content.ReadFromJsonAsync<ErrorResponse>(cancel).ConfigureAwait(false))?.Error;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static async Task<BackendResult> Plain<T>(Task<BackendResult<T>> work)
    {
        var result = await work.ConfigureAwait(false);
        return result.IsSuccess ? BackendResult.Ok : new BackendResult(result.Error, result.Message);
    }

    /// <summary>
    /// The map function runs only on success; a failure keeps its error and message and changes
    /// only its type.
    /// </summary>
    private static async Task<BackendResult<TOut>> Map<TIn, TOut>(Task<BackendResult<TIn>> work, Func<TIn, TOut> map)
    {
        var result = await work.ConfigureAwait(false);
        return result.IsSuccess ? BackendResult<TOut>.Success(map(result.Value!)) : BackendResult<TOut>.Failure(result.Error, result.Message);
    }
}
