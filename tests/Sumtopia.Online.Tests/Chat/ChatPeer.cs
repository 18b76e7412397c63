/*
 * Wraps one ChatClient for tests and acts as its listener, storing what each callback brings in
 * lists that the tests read. The client is serviced only through Service, which Until and Settle
 * call in a loop and Pump and ConnectAsync reach through Until. A test that awaits a client call
 * directly therefore gets no callbacks meanwhile. Service also sets the flag by which Record
 * counts callbacks that come at any other time.
 */
using System.Collections.Concurrent;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Chat;

namespace Sumtopia.Online.Tests.Chat;

/// <summary>A chat client with a listener that records every callback, serviced like the game's frame loop.</summary>
public sealed class ChatPeer : IChatListener, IAsyncDisposable
{
    private readonly RunningServer server;
    private readonly Func<Task<string?>> token;

    private ChatPeer(RunningServer server, Func<Task<string?>> token)
    {
        this.server = server;
        this.token = token;
        Client = new ChatClient(new Uri(server.BaseUrl), token, this, TimeSpan.FromSeconds(5));
    }

    public ChatClient Client { get; }

    /// <summary>
    /// Null for peers made from a bare token or token source, since those have no device login
    /// behind them.
    /// </summary>
    public Sumtopia.Online.Backend.BackendClient? Backend { get; private init; }

    /// <summary>
    /// One line per callback, in order of arrival, and quoted in the timeout message of Until. A
    /// concurrent queue, because a stray callback could come from another thread.
    /// </summary>
    public ConcurrentQueue<string> Events { get; } = new();

    public List<(string User, int Status, string? Message)> Statuses { get; } = [];

    public List<(string Sender, string Message, string Target)> Private { get; } = [];

    public List<(string Channel, string Sender, string Message)> Public { get; } = [];

    public List<ChatDisconnectCause> Disconnects { get; } = [];

    /// <summary>Callbacks that arrived outside <see cref="ChatClient.Service"/>, i.e. not on the game's thread.</summary>
    public int CallbacksOutsideService { get; private set; }

    /// <summary>
    /// True only while Client.Service runs; Record reads it to tell a proper callback from a stray
    /// one.
    /// </summary>
    private bool servicing;

    /// <summary>A peer whose account is the device login of <paramref name="deviceId"/>.</summary>
    public static async Task<ChatPeer> ForDeviceAsync(RunningServer server, string deviceId, string? displayName = null)
    {
        var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // A fresh secret file for each call, so logging in again with the same device id on the
        // same server would present another secret. Use SecondConnection for a second peer of one
        // account.
        var auth = new DeviceLoginClient(http, new DeviceSecretStore(Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N"))));
        var backend = new Sumtopia.Online.Backend.BackendClient(http, auth);
        Assert.True((await backend.LoginAsync(deviceId)).IsSuccess);
        if (displayName is not null) Assert.True((await backend.UpdateDisplayNameAsync(displayName)).IsSuccess);
        // Passes the method and not a token, so the chat client asks the login client whenever it
        // needs one.
        return new ChatPeer(server, auth.GetAccessTokenAsync) { Backend = backend };
    }

    /// <summary>Another connection of the same account, as when the game reconnects before the old socket has died.</summary>
    public ChatPeer SecondConnection() => new(server, token) { Backend = Backend };

    public static ChatPeer WithToken(RunningServer server, string? token) => new(server, () => Task.FromResult(token));

    public static ChatPeer WithTokenProvider(RunningServer server, Func<Task<string?>> token) => new(server, token);

    public async Task<ChatConnectResult> ConnectAsync(string userId) => await Pump(Client.ConnectAsync(userId));

    /// <summary>Services the client until <paramref name="task"/> completes, as the game's frames would.</summary>
    public async Task<T> Pump<T>(Task<T> task)
    {
        // A failed or cancelled task also counts as completed; awaiting it afterwards brings its
        // exception to the test.
        await Until(() => task.IsCompleted);
        return await task;
    }

    /// <summary>
    /// Services first, then tests the condition, and only then looks at the clock, so the condition
    /// is tried at least once and a success on the last pass still counts.
    /// </summary>
    public async Task Until(Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Service();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Condition not reached; events: " + string.Join(", ", Events));
            await Task.Delay(5);
        }
    }

    /// <summary>Services for a while to show that nothing (more) arrives.</summary>
    public async Task Settle(double seconds = 0.3)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        // With the default of 0.3 seconds and a 5 ms pause this makes at most about 60 passes.
        while (DateTime.UtcNow < end) { Service(); await Task.Delay(5); }
    }

    public void OnChatStateChange(ChatState state) => Record("state " + state);

    public void OnConnected() => Record("connected");

    public void OnDisconnected(ChatDisconnectCause cause) { Disconnects.Add(cause); Record("disconnected " + cause); }

    public void OnStatusUpdate(string user, int status, string? message) { Statuses.Add((user, status, message)); Record($"status {user} {status}"); }

    public void OnGetMessages(string channelName, string[] senders, string[] messages)
    {
        // Senders and messages are parallel arrays: a batch of three adds three entries to Public
        // but only one event.
        for (var i = 0; i < messages.Length; i++) Public.Add((channelName, senders[i], messages[i]));
        Record("public " + channelName);
    }

    public void OnPrivateMessage(string sender, string message, string target) { Private.Add((sender, message, target)); Record($"private {sender}->{target}"); }

    public void OnSubscribed(string[] channels, bool[] results) => Record("subscribed " + string.Join(",", channels));

    public void OnUnsubscribed(string[] channels) => Record("unsubscribed " + string.Join(",", channels));

    public async ValueTask DisposeAsync() => await Client.DisposeAsync();

    private void Service()
    {
        servicing = true;
        Client.Service();
        servicing = false;
    }

    private void Record(string e)
    {
        if (!servicing) CallbacksOutsideService++;
        Events.Enqueue(e);
    }
}
