/*
 * Logs a device in over HTTP and keeps the resulting session in memory. LoginAsync returns the
 * held session when it belongs to the same user and otherwise posts a login, one at a time behind
 * a gate. GetAccessTokenAsync hands out the held token or logs in again as the last user asked
 * for. After a 401, a caller passes the refused token to Invalidate and then asks for a new one.
 * Expected failures of the store, network and server come back as results with an error code
 * instead of exceptions.
 */
using System.Net;
using System.Net.Http.Json;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Online.Auth;

/// <summary>
/// The device login: POST the user id with the device secret, keep the session token. The token dies with a
/// server restart, so callers that get 401 call <see cref="Invalidate"/> and log in again. Safe from any thread.
/// </summary>
public sealed class DeviceLoginClient(HttpClient http, DeviceSecretStore secrets, TimeSpan? timeout = null)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Admits one login at a time; callers that waited look at the session again once inside.
    /// </summary>
    private readonly SemaphoreSlim loginGate = new(1, 1);
    private readonly TimeSpan timeout = timeout ?? DefaultTimeout;
    /// <summary>
    /// Read and cleared without the gate, so methods copy it to a local once and work on that copy,
    /// which another thread cannot turn null midway.
    /// </summary>
    private volatile DeviceSession? session;
    private volatile string? lastUserId;

    public DeviceSession? Session => session;

    /// <summary>Logs in with <paramref name="userId"/> (registering it the first time).</summary>
    public async Task<BackendResult<DeviceSession>> LoginAsync(string userId)
    {
        // Remembered before the outcome is known, so a token request after a failed login can try
        // again.
        lastUserId = userId;
        await loginGate.WaitAsync().ConfigureAwait(false);
        try
        {
            // Checked inside the gate: when two callers ask for the same user together, the second
            // finds the first one's session and sends no request. Another user id goes on to post
            // and replaces the session.
            var current = session;
            if (current is not null && current.UserId == userId) return BackendResult<DeviceSession>.Success(current);
            return await PostLoginAsync(userId).ConfigureAwait(false);
        }
        finally
        {
            loginGate.Release();
        }
    }

    /// <summary>The current token, logging in again with the last user id when the session was dropped.</summary>
    public async Task<string?> GetAccessTokenAsync()
    {
        var current = session;
        if (current is not null) return current.Token;
        var userId = lastUserId;
        // Without an earlier LoginAsync there is no user to log in as.
        if (userId is null) return null;
        var result = await LoginAsync(userId).ConfigureAwait(false);
        // A failed login yields null here; its error code does not reach the caller.
        return result.Value?.Token;
    }

    /// <summary>Forgets the token if it is still <paramref name="token"/> (the server refused it).</summary>
    public void Invalidate(string token)
    {
        var current = session;
        // Comparing tokens protects a newer session: if a late 401 for token A arrives after a
        // login stored token B, B stays.
        if (current is not null && current.Token == token) session = null;
    }

    private async Task<BackendResult<DeviceSession>> PostLoginAsync(string userId)
    {
        string secret;
        try
        {
            secret = secrets.GetOrCreate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A secret that cannot be read or created ends the login before any request is sent.
            return BackendResult<DeviceSession>.Failure(BackendError.WrongSecret, e.Message);
        }
        // One time limit covers both sending the request and reading the reply's body.
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.PostAsJsonAsync(BackendRoutes.DeviceLogin, new DeviceLoginRequest(userId, secret), cancel.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Unauthorized)
                return BackendResult<DeviceSession>.Failure(BackendError.WrongSecret, "The server refused this device's secret for " + userId + ".");
            if (response.StatusCode == HttpStatusCode.BadRequest)
                return BackendResult<DeviceSession>.Failure(BackendError.InvalidRequest, "The server refused the user id " + userId + ".");
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                return BackendResult<DeviceSession>.Failure(BackendError.Server,
                    "Too many failed logins for " + userId + "; the server takes the next one after " + response.Headers.RetryAfter?.Delta?.TotalSeconds + " s.");
            if (!response.IsSuccessStatusCode)
                return BackendResult<DeviceSession>.Failure(BackendError.Server, "Device login answered " + (int)response.StatusCode + ".");
            var reply = await response.Content.ReadFromJsonAsync<DeviceLoginReply>(cancel.Token).ConfigureAwait(false);
            // Both the token and the player id must be present, even in a successful answer,
            // before a session is made.
            if (reply is null || string.IsNullOrEmpty(reply.Token) || string.IsNullOrEmpty(reply.PlayerId))
                return BackendResult<DeviceSession>.Failure(BackendError.Server, "Device login answered without a token.");
            var created = new DeviceSession(userId, reply.PlayerId, reply.Token);
            // Stored only after every check has passed, so a failed login never publishes a
            // half-filled session.
            session = created;
            return BackendResult<DeviceSession>.Success(created);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Reached only when this method's own timer has fired; other cancellations pass
            // through to the caller.
            return BackendResult<DeviceSession>.Failure(BackendError.Timeout, "Device login timed out.");
        }
        catch (HttpRequestException e)
        {
            return BackendResult<DeviceSession>.Failure(BackendError.Network, e.Message);
        }
        catch (System.Text.Json.JsonException e)
        {
            return BackendResult<DeviceSession>.Failure(BackendError.Server, e.Message);
        }
    }
}
