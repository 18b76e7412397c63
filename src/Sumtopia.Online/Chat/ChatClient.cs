using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR.Client;

namespace Sumtopia.Online.Chat;

/// <summary>
/// Client of the chat hub. Network traffic runs on background threads; listener callbacks and the completion
/// of every returned task are queued and happen inside <see cref="Service"/>, which the game calls once per
/// frame on its main thread. Private messages sent while connecting are kept and sent once registered.
/// </summary>
public sealed class ChatClient(Uri serverUrl, Func<Task<string?>> accessTokenProvider, IChatListener listener, TimeSpan? timeout = null)
    : IAsyncDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly TimeSpan timeout = timeout ?? DefaultTimeout;
    private readonly List<(string Target, string Message, TaskCompletionSource<ChatSendResult> Done)> pendingPrivate = [];
    private HubConnection? connection;
    private int generation;
    private bool inService;

    public ChatState State { get; private set; } = ChatState.Disconnected;

    public string? UserId { get; private set; }

    public ChatConnectResult? LastConnectResult { get; private set; }

    public bool CanChat => State == ChatState.Connected;

    /// <summary>Runs the queued callbacks and completions; call on the main thread, once per frame.</summary>
    public void Service()
    {
        // Only what was queued before this call: a callback that queues more waits for the next frame.
        inService = true;
        try
        {
            for (var n = inbox.Count; n > 0 && inbox.TryDequeue(out var action); n--) action();
        }
        finally
        {
            inService = false;
        }
    }

    /// <summary>Connects under <paramref name="userId"/>, replacing any current connection of this client.</summary>
    public Task<ChatConnectResult> ConnectAsync(string userId)
    {
        var previous = connection;
        var mine = ++generation;
        connection = null;
        if (previous is not null) _ = StopQuietlyAsync(previous);
        FailPending();
        UserId = userId;
        SetState(ChatState.Connecting);

        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(serverUrl, Backend.BackendRoutes.ChatHub), o => o.AccessTokenProvider = accessTokenProvider)
            .Build();
        hub.ServerTimeout = TimeSpan.FromSeconds(30);
        hub.On<string, int, string?>(ChatHubMethods.StatusUpdate, (user, status, message) =>
            Post(mine, () => listener.OnStatusUpdate(user, status, message)));
        hub.On<string, string[], string[]>(ChatHubMethods.ChannelMessages, (channel, senders, messages) =>
            Post(mine, () => listener.OnGetMessages(channel, senders, messages)));
        hub.On<string, string, string>(ChatHubMethods.PrivateMessage, (sender, message, target) =>
            Post(mine, () => listener.OnPrivateMessage(sender, message, target)));
        var replaced = false;
        hub.On(ChatHubMethods.Replaced, () => { replaced = true; });
        hub.Closed += _ =>
        {
            Post(mine, () => Lost(replaced ? ChatDisconnectCause.Replaced : ChatDisconnectCause.ConnectionLost));
            return Task.CompletedTask;
        };
        connection = hub;

        var done = new TaskCompletionSource<ChatConnectResult>();
        _ = RunConnectAsync(hub, userId).ContinueWith(t => inbox.Enqueue(() =>
        {
            var result = t.Result;
            if (mine == generation)
            {
                LastConnectResult = result;
                if (result == ChatConnectResult.Ok)
                {
                    SetState(ChatState.Connected);
                    listener.OnConnected();
                    FlushPending(hub);
                }
                else
                {
                    connection = null;
                    _ = StopQuietlyAsync(hub);
                    FailPending();
                    SetState(ChatState.Disconnected);
                    listener.OnDisconnected(ChatDisconnectCause.ConnectFailed);
                }
            }
            done.SetResult(result);
        }), TaskScheduler.Default);
        return done.Task;
    }

    public Task DisconnectAsync()
    {
        var hub = connection;
        generation++;
        connection = null;
        FailPending();
        if (State != ChatState.Disconnected)
        {
            SetState(ChatState.Disconnected);
            Notify(() => listener.OnDisconnected(ChatDisconnectCause.ClientDisconnect));
        }
        return hub is null ? Task.CompletedTask : StopQuietlyAsync(hub);
    }

    public Task<ChatSendResult> SetOnlineStatusAsync(int status, string? message = null) =>
        Invoke(ChatHubMethods.SetStatus, [status, message]);

    /// <summary>Watches these users' statuses; the current status of each connected one arrives at once.</summary>
    public Task<ChatSendResult> AddFriendsAsync(IReadOnlyList<string> userIds) =>
        Invoke(ChatHubMethods.AddFriends, [userIds.ToArray()]);

    public Task<ChatSendResult> RemoveFriendsAsync(IReadOnlyList<string> userIds) =>
        Invoke(ChatHubMethods.RemoveFriends, [userIds.ToArray()]);

    public Task<bool[]> SubscribeAsync(IReadOnlyList<string> channels)
    {
        var names = channels.ToArray();
        var hub = connection;
        var done = new TaskCompletionSource<bool[]>();
        if (hub is null || State != ChatState.Connected)
        {
            done.SetResult(new bool[names.Length]);
            return done.Task;
        }
        _ = CallAsync(() => hub.InvokeAsync<bool[]>(ChatHubMethods.Subscribe, names), new bool[names.Length])
            .ContinueWith(t => inbox.Enqueue(() =>
            {
                listener.OnSubscribed(names, t.Result);
                done.SetResult(t.Result);
            }), TaskScheduler.Default);
        return done.Task;
    }

    public Task<ChatSendResult> UnsubscribeAsync(IReadOnlyList<string> channels)
    {
        var names = channels.ToArray();
        var sent = Invoke(ChatHubMethods.Unsubscribe, [names]);
        return sent.ContinueWith(t =>
        {
            if (t.Result == ChatSendResult.Ok) listener.OnUnsubscribed(names);
            return t.Result;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task<ChatSendResult> PublishMessageAsync(string channel, string message) =>
        Invoke(ChatHubMethods.Publish, [channel, message]);

    /// <summary>Sends to the user connected under <paramref name="target"/>; kept until registered while connecting.</summary>
    public Task<ChatSendResult> SendPrivateMessageAsync(string target, string message)
    {
        if (State == ChatState.Connecting)
        {
            var done = new TaskCompletionSource<ChatSendResult>();
            pendingPrivate.Add((target, message, done));
            return done.Task;
        }
        return Invoke(ChatHubMethods.SendPrivate, [target, message]);
    }

    public async ValueTask DisposeAsync() => await DisconnectAsync().ConfigureAwait(false);

    private Task<ChatSendResult> Invoke(string method, object?[] arguments)
    {
        var hub = connection;
        var done = new TaskCompletionSource<ChatSendResult>();
        if (hub is null || State != ChatState.Connected)
        {
            done.SetResult(ChatSendResult.NotConnected);
            return done.Task;
        }
        _ = CallAsync(() => hub.InvokeCoreAsync<ChatSendResult>(method, arguments), ChatSendResult.NotConnected)
            .ContinueWith(t => inbox.Enqueue(() => done.SetResult(t.Result)), TaskScheduler.Default);
        return done.Task;
    }

    private async Task<T> CallAsync<T>(Func<Task<T>> call, T onFailure)
    {
        try
        {
            return await call().WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return typeof(T) == typeof(ChatSendResult) ? (T)(object)ChatSendResult.Timeout : onFailure;
        }
        catch (Exception)
        {
            // whatever broke the call (the connection, the token provider, the protocol), the caller gets an answer
            return onFailure;
        }
    }

    private async Task<ChatConnectResult> RunConnectAsync(HubConnection hub, string userId)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await hub.StartAsync(cancel.Token).ConfigureAwait(false);
            return await hub.InvokeAsync<ChatConnectResult>(ChatHubMethods.Connect, userId, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return ChatConnectResult.Timeout;
        }
        catch (HttpRequestException e) when (e.StatusCode == System.Net.HttpStatusCode.Unauthorized)
        {
            return ChatConnectResult.Unauthorized;
        }
        catch (Exception)
        {
            // a connect that fails in any other way must still end, or the queued completion would throw in Service
            return ChatConnectResult.Network;
        }
    }

    private void FlushPending(HubConnection hub)
    {
        var pending = pendingPrivate.ToList();
        pendingPrivate.Clear();
        foreach (var (target, message, done) in pending)
        {
            _ = CallAsync(() => hub.InvokeAsync<ChatSendResult>(ChatHubMethods.SendPrivate, target, message), ChatSendResult.NotConnected)
                .ContinueWith(t => inbox.Enqueue(() => done.SetResult(t.Result)), TaskScheduler.Default);
        }
    }

    private void FailPending()
    {
        var pending = pendingPrivate.ToList();
        pendingPrivate.Clear();
        foreach (var (_, _, done) in pending) done.SetResult(ChatSendResult.NotConnected);
    }

    private void Lost(ChatDisconnectCause cause)
    {
        connection = null;
        FailPending();
        if (State == ChatState.Disconnected) return;
        SetState(ChatState.Disconnected);
        listener.OnDisconnected(cause);
    }

    private void SetState(ChatState state)
    {
        if (State == state) return;
        State = state;
        Notify(() => listener.OnChatStateChange(state));
    }

    // Listener calls made by the game's own calls wait for Service too, so every callback has one entry point.
    private void Notify(Action call)
    {
        if (inService) call();
        else inbox.Enqueue(call);
    }

    // Drops callbacks of a connection that this client has already replaced or closed.
    private void Post(int mine, Action action) => inbox.Enqueue(() => { if (mine == generation) action(); });

    private static async Task StopQuietlyAsync(HubConnection hub)
    {
        try
        {
            await hub.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
        {
            // The connection is being thrown away; a failure to close it cleanly changes nothing.
        }
    }
}
