/*
 * Holds the URL paths that BackendClient and ChatClient request; the leading slash makes each
 * replace any path in the base address.
 */
namespace Sumtopia.Online.Backend;

/// <summary>Paths of the backend API, shared by the server and its clients.</summary>
public static class BackendRoutes
{
    public const string DeviceLogin = "/api/auth/device";
    public const string DisplayName = "/api/account/display-name";
    public const string AccountLookup = "/api/accounts/lookup";
    public const string Statistics = "/api/statistics";
    /// <summary>
    /// The client appends the escaped statistic name and the range query.
    /// </summary>
    public const string Leaderboards = "/api/leaderboards";
    /// <summary>
    /// Used bare to list and add, with an appended player id to remove.
    /// </summary>
    public const string Friends = "/api/friends";
    public const string UserData = "/api/user-data";
    public const string RemoteConfig = "/api/remote-config";
    public const string Analytics = "/api/analytics";
    public const string Promotion = "/promo";
    public const string ChatHub = "/hubs/chat";

    public const int MaxLeaderboardCount = 100;
}
