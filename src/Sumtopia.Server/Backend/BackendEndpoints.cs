using System.Security.Claims;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Server.Auth;

namespace Sumtopia.Server.Backend;

/// <summary>The backend API. Every call acts for the account behind the token, never for an id in the payload.</summary>
public static partial class BackendEndpoints
{
    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}\z")]
    private static partial Regex ProductPattern();

    public static void MapBackendApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("").RequireAuthorization();

        api.MapPut(BackendRoutes.DisplayName, (DisplayNameRequest request, ClaimsPrincipal user, IAccountStore accounts) =>
        {
            if (!DisplayNameRules.IsValid(request.DisplayName)) return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidName);
            return accounts.SetDisplayName(user.AccountId(), request.DisplayName!) switch
            {
                SetDisplayNameOutcome.Ok => Results.Ok(new AccountInfo(PlayerIds.Format(user.AccountId()), request.DisplayName!)),
                SetDisplayNameOutcome.Taken => Error(StatusCodes.Status409Conflict, BackendErrorCodes.NameTaken),
                _ => Results.Unauthorized(),
            };
        });

        api.MapGet(BackendRoutes.AccountLookup, (string? displayName, IAccountStore accounts) =>
        {
            if (!DisplayNameRules.IsValid(displayName)) return Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound);
            var account = accounts.FindByDisplayName(displayName!);
            return account is null
                ? Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound)
                : Results.Ok(new AccountInfo(PlayerIds.Format(account.Id), account.DisplayName!));
        });

        api.MapPost(BackendRoutes.Statistics, (StatisticsUpdateRequest request, ClaimsPrincipal user, IStatisticsStore statistics, TimeProvider clock) =>
        {
            var updates = request.Statistics;
            if (updates is null || updates.Count > BackendLimits.MaxStatisticsPerRequest || updates.Any(u => u is null || !BackendStatistics.IsKnown(u.Name)))
                return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest);
            statistics.Update(user.AccountId(), updates, clock.GetUtcNow());
            return Results.NoContent();
        });

        api.MapGet(BackendRoutes.Leaderboards + "/{name}", (string name, int? start, int? count, IStatisticsStore statistics, TimeProvider clock) =>
        {
            var first = start ?? 0;
            var size = count ?? 10;
            if (!BackendStatistics.IsKnown(name) || first < 0 || size < 1 || size > BackendRoutes.MaxLeaderboardCount)
                return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest);
            return Results.Ok(new LeaderboardPage(statistics.GetLeaderboard(name, first, size, clock.GetUtcNow())));
        });

        api.MapGet(BackendRoutes.Friends, (string? playerId, ClaimsPrincipal user, IFriendStore friends) =>
            IsOther(playerId, user)
                ? Error(StatusCodes.Status403Forbidden, BackendErrorCodes.Forbidden)
                : Results.Ok(new FriendList(friends.List(user.AccountId()))));

        api.MapPost(BackendRoutes.Friends, (DisplayNameRequest request, ClaimsPrincipal user, IFriendStore friends) =>
        {
            if (!DisplayNameRules.IsValid(request.DisplayName)) return Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound);
            var (outcome, friend) = friends.Add(user.AccountId(), request.DisplayName!);
            return outcome switch
            {
                AddFriendOutcome.Ok => Results.Ok(friend),
                AddFriendOutcome.Self => Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest),
                _ => Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound),
            };
        });

        api.MapDelete(BackendRoutes.Friends + "/{playerId}", (string playerId, ClaimsPrincipal user, IFriendStore friends) =>
        {
            if (!PlayerIds.TryParse(playerId, out var friendId)) return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest);
            friends.Remove(user.AccountId(), friendId);
            return Results.NoContent();
        });

        api.MapGet(BackendRoutes.UserData, (string? playerId, ClaimsPrincipal user, IUserDataStore data) =>
            IsOther(playerId, user)
                ? Error(StatusCodes.Status403Forbidden, BackendErrorCodes.Forbidden)
                : Results.Ok(new UserDataResponse(data.GetAll(user.AccountId()))));

        api.MapPost(BackendRoutes.UserData, (UserDataUpdateRequest request, ClaimsPrincipal user, IUserDataStore data) =>
        {
            var set = request.Data ?? new Dictionary<string, string>();
            var remove = request.KeysToRemove ?? [];
            if (set.Any(p => !IsValidKey(p.Key) || p.Value is null || p.Value.Length > BackendLimits.MaxUserDataValueLength)
                || remove.Any(k => !IsValidKey(k))
                || remove.Any(set.ContainsKey)
                || set.Count > BackendLimits.MaxUserDataKeys
                || remove.Count > BackendLimits.MaxUserDataKeys * 2)
                return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest);
            return data.Update(user.AccountId(), set, remove.Distinct(StringComparer.Ordinal).ToList(), BackendLimits.MaxUserDataKeys) == UserDataUpdateOutcome.Ok
                ? Results.NoContent()
                : Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest);
        });

        app.MapGet(BackendRoutes.RemoteConfig, (RemoteConfigSource source) => Results.Ok(source.Read()));

        app.MapPost(BackendRoutes.Analytics, async (HttpRequest request, AnalyticsSink sink) =>
        {
            if (request.ContentLength > BackendLimits.MaxAnalyticsRequestBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            var body = await ReadCappedAsync(request, BackendLimits.MaxAnalyticsRequestBytes);
            if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            return sink.TryAppend(body) ? Results.NoContent() : Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest);
        });

        app.MapGet(BackendRoutes.Promotion + "/{product}/crossPromotionVersion.txt", (string product, ServerDataFolder folder) =>
            PromotionFile(folder, product, "crossPromotionVersion.txt", "text/plain; charset=utf-8"));
        app.MapGet(BackendRoutes.Promotion + "/{product}/CrossPromotion.zip", (string product, ServerDataFolder folder) =>
            PromotionFile(folder, product, "CrossPromotion.zip", "application/zip"));
    }

    private static IResult Error(int status, string code) => Results.Json(new ErrorResponse(code), statusCode: status);

    private static bool IsOther(string? playerId, ClaimsPrincipal user) =>
        !string.IsNullOrEmpty(playerId) && playerId != PlayerIds.Format(user.AccountId());

    private static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.Length <= BackendLimits.MaxUserDataKeyLength;

    private static IResult PromotionFile(ServerDataFolder folder, string product, string fileName, string contentType)
    {
        // "." and ".." match the product pattern but name no product folder.
        if (!ProductPattern().IsMatch(product) || product.Trim('.').Length == 0) return Results.NotFound();
        var root = Path.GetFullPath(folder.PathOf(ServerDataFolder.PromotionFolder));
        var path = Path.GetFullPath(Path.Combine(root, product, fileName));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) return Results.NotFound();
        return Results.File(path, contentType);
    }

    private static async Task<string?> ReadCappedAsync(HttpRequest request, long cap)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
