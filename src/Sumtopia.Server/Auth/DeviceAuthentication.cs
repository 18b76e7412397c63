/*
 * Registers the bearer scheme and turns a request's token into a signed-in user. For each request
 * it authenticates, the handler finds the token, validates it, compares its identity with the
 * account store and puts the account id and user id into claims. The AccountId and UserId
 * extensions read those claims back and throw when they are missing. The id pattern and secret
 * limits are also what the login checks against.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Sumtopia.Server.Auth;

/// <summary>
/// The bearer scheme every backend call and hub uses; the login that issues the tokens is <see cref="DeviceAuthEndpoints"/>.
/// Hubs receive the token as access_token in the query (WebSockets cannot send headers from every client).
/// </summary>
public static partial class DeviceAuthentication
{
    public const string Scheme = "Device";
    public const string UserIdClaim = "sumtopia:user_id";
    public const int MinSecretLength = 16;
    public const int MaxSecretLength = 256;

    /// <summary>
    /// Accepts 1 to 64 ASCII letters, digits, underscores or hyphens. \z is the very end of the
    /// text, whereas $ would also let "abc" with a trailing newline pass.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}\z")]
    private static partial Regex UserIdPattern();

    public static bool IsValidUserId(string? userId) => userId is not null && UserIdPattern().IsMatch(userId);

    public static IServiceCollection AddDeviceAuthentication(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<IAccountStore, SqliteAccountStore>();
        services.AddSingleton(_ => SessionTokens.FromConfiguration(configuration));
        // Added only if no TimeProvider is registered yet, so one set up earlier keeps its place.
        services.TryAddSingleton(TimeProvider.System);
        // One instance serves the whole app, so a failure reported by one request can hold back a
        // later one.
        services.AddSingleton<LoginThrottle>();
        services.AddAuthentication(Scheme).AddScheme<AuthenticationSchemeOptions, Handler>(Scheme, _ => { });
        services.AddAuthorization();
        return services;
    }

    /// <summary>The account id of the authenticated caller.</summary>
    public static long AccountId(this ClaimsPrincipal user) =>
        long.Parse(user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("Not authenticated."),
            System.Globalization.CultureInfo.InvariantCulture);

    public static string UserId(this ClaimsPrincipal user) =>
        user.FindFirstValue(UserIdClaim) ?? throw new InvalidOperationException("Not authenticated.");

    private sealed class Handler(
        IOptionsMonitor<AuthenticationSchemeOptions> options,
        ILoggerFactory logger,
        UrlEncoder encoder,
        SessionTokens tokens,
        IAccountStore accounts) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
    {
        protected override Task<AuthenticateResult> HandleAuthenticateAsync()
        {
            string? token = null;
            var header = Request.Headers.Authorization.ToString();
            // The query is read only under /hubs, and only when the header does not start with
            // "Bearer ".
            if (header.StartsWith("Bearer ", StringComparison.Ordinal)) token = header["Bearer ".Length..].Trim();
            else if (Request.Path.StartsWithSegments("/hubs")) token = Request.Query["access_token"];
            // No token means no result rather than a failure: the request goes on as anonymous,
            // and authorization decides whether that is enough.
            if (string.IsNullOrEmpty(token)) return Task.FromResult(AuthenticateResult.NoResult());
            if (!tokens.TryValidate(token, out var identity)) return Task.FromResult(AuthenticateResult.Fail("Invalid token."));
            // A configured key outlives the database: the token speaks only for the account it was issued to.
            if (accounts.UserIdOf(identity.AccountId) != identity.UserId)
                return Task.FromResult(AuthenticateResult.Fail("Unknown account."));
            var claims = new[]
            {
                new Claim(ClaimTypes.NameIdentifier, identity.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new Claim(UserIdClaim, identity.UserId),
            };
            // Passing the scheme as authentication type is what makes the identity count as
            // authenticated; claims alone would not.
            var principal = new ClaimsPrincipal(new ClaimsIdentity(claims, DeviceAuthentication.Scheme));
            return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(principal, DeviceAuthentication.Scheme)));
        }
    }
}
