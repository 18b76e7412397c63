using R3;
using Microsoft.Extensions.Logging;
using Sumtopia.Engine;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Chat;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>
/// One game's identity on the server: the device login shared by rooms, chat and backend, and the clients made over it.
/// The login always uses the stored user id of the last connect; a refused device secret is logged once.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private readonly HttpClient http;
    private readonly SynchronizationContext mainThread;
    // the clients' own warnings go to the game log; their info lines repeat what the wrapper logs
    private readonly EngineLogProvider clientLogs = new(Microsoft.Extensions.Logging.LogLevel.Warning);
    private readonly Func<string> storedUserId;
    private string? connectedUserId;
    private bool secretRefusalLogged;

    /// <param name="storedUserId">Reads the stored user id, which the chat and backend log in with.</param>
    public OnlineServices(Uri serverUrl, string dataFolder, SynchronizationContext mainThread, Func<string> storedUserId)
    {
        this.storedUserId = storedUserId ?? throw new ArgumentNullException(nameof(storedUserId));
        ServerUrl = serverUrl ?? throw new ArgumentNullException(nameof(serverUrl));
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        http = new HttpClient { BaseAddress = serverUrl, Timeout = Timeout.InfiniteTimeSpan };
        Login = new DeviceLoginClient(http, new DeviceSecretStore(Path.Combine(dataFolder, DeviceSecretStore.DefaultFileName)));
        Backend = new BackendClient(http, Login, mainThread);
    }

    public Uri ServerUrl { get; }

    public DeviceLoginClient Login { get; }

    public IBackendClient Backend { get; }

    /// <summary>The user id the connections log in with: the one the room connect was given, else the stored one.</summary>
    public string UserId
    {
        get => connectedUserId ?? storedUserId();
        set => connectedUserId = value;
    }

    public IRoomClient CreateRoomClient()
    {
        var client = new RoomClient(ServerUrl, _ => AccessTokenAsync(), mainThread, clientLogs.CreateLogger(typeof(RoomClient).FullName!));
        // A restarted server no longer knows the tokens it gave out: the next connect logs in again.
        client.Disconnected.Subscribe(cause =>
        {
            if (cause == DisconnectCause.AuthenticationFailed && Login.Session is { } refused) Login.Invalidate(refused.Token);
        });
        return client;
    }

    public ChatClient CreateChatClient(IChatListener listener) => new(ServerUrl, AccessTokenAsync, listener);

    /// <summary>The session token, logging in with <see cref="UserId"/> when there is none; null when that fails.</summary>
    public async Task<string?> AccessTokenAsync()
    {
        if (Login.Session is { } session && session.UserId == UserId) return session.Token;
        if (string.IsNullOrEmpty(UserId)) return null;
        var result = await Login.LoginAsync(UserId).ConfigureAwait(false);
        if (result.IsSuccess) return result.Value!.Token;
        ReportLoginFailure(result.Error, result.Message);
        return null;
    }

    /// <summary>Logs a refused device secret only the first time: retrying cannot fix it.</summary>
    public void ReportLoginFailure(BackendError error, string? message)
    {
        if (error != BackendError.WrongSecret)
        {
            Log.Warning("Device login failed: " + error + " " + message);
            return;
        }
        if (secretRefusalLogged) return;
        secretRefusalLogged = true;
        Log.Error("The server refused this device's secret; online play needs a new account: " + message);
    }

    public void Dispose() => http.Dispose();
}
