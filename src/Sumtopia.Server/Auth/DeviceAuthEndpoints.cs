/*
 * Maps the login route and takes each request through a fixed order: check its form, ask the
 * throttle, ask the account store, then issue a token. A step that refuses ends the request, so
 * the store sees only well-formed requests that need not wait. The outcome goes back to the
 * throttle before the reply is made.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Server.Auth;

/// <summary>The device login: registers a (user id, secret) pair the first time, checks it afterwards, hands out a session token.</summary>
public static class DeviceAuthEndpoints
{
    public static RouteGroupBuilder MapDeviceAuth(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.DeviceLogin);
        group.MapPost("", Login);
        return group;
    }

    private static Results<Ok<DeviceLoginReply>, BadRequest<ErrorResponse>, UnauthorizedHttpResult, StatusCodeHttpResult> Login(
        DeviceLoginRequest request, HttpContext http, IAccountStore accounts, SessionTokens tokens, LoginThrottle throttle)
    {
        // Lengths of 16 and 256 are both accepted, 15 and 257 are not. A malformed request is
        // answered here and does not count as a failed login.
        if (!DeviceAuthentication.IsValidUserId(request.UserId) || request.Secret is null
            || request.Secret.Length < DeviceAuthentication.MinSecretLength || request.Secret.Length > DeviceAuthentication.MaxSecretLength)
            return TypedResults.BadRequest(new ErrorResponse(BackendErrorCodes.InvalidRequest));
        var userId = request.UserId!;
        var address = http.Connection.RemoteIpAddress;
        var wait = throttle.WaitBefore(userId, address);
        if (wait > TimeSpan.Zero)
        {
            // Rounded up to whole seconds, so a wait of 0.2 s is sent as 1 and not as 0.
            http.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return TypedResults.StatusCode(StatusCodes.Status429TooManyRequests);
        }
        var result = accounts.Login(userId, request.Secret);
        if (result.Outcome != DeviceLoginOutcome.Ok)
        {
            throttle.Failed(userId, address);
            return TypedResults.Unauthorized();
        }
        throttle.Succeeded(userId);
        var account = result.Account!;
        var token = tokens.Issue(new SessionIdentity(account.Id, account.UserId));
        return TypedResults.Ok(new DeviceLoginReply(token, account.Id.ToString(CultureInfo.InvariantCulture)));
    }
}
