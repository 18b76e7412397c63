/*
 * Turns calls into SignalR hub messages, and the server's pushes into Apply calls posted to the
 * main thread. ConnectAsync creates a Link, and OpenAsync fetches a token, starts the connection,
 * says hello and attaches the connection to the Link; until then nothing can be sent. Requests go
 * through Request, where the hub's answer settles only a refusal and a push settles success.
 * Posted callbacks compare their Link with the current one, so a connection that was closed or
 * replaced cannot change the client's state. Property changes and events sent from a room take
 * effect when the server sends them back.
 */
using System.Net;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// The online room client over the server's room hub. Messages from the server are decoded where they arrive
/// and applied on the main thread, in the order the server sent them.
/// </summary>
public sealed class RoomClient : RoomClientBase
{
    private readonly Uri hubUrl;
    private readonly Func<CancellationToken, Task<string?>> accessToken;
    /// <summary>
    /// Null while disconnected; set with a null Connection while connecting. Public methods and
    /// posted callbacks use it without a lock, so the client must be called on the main thread.
    /// </summary>
    private Link? link;
    /// <summary>
    /// Kept apart from the Link so that a value set before or during a connect is used when the
    /// timer starts.
    /// </summary>
    private float keepAliveSeconds = 300;

    /// <param name="serverUrl">The server's base address, such as http://127.0.0.1:5080.</param>
    /// <param name="accessToken">Gives the session token of the device login; null when there is none.</param>
    /// <param name="mainThread">Where every callback runs.</param>
    public RoomClient(Uri serverUrl, Func<CancellationToken, Task<string?>> accessToken, SynchronizationContext mainThread, ILogger? logger = null)
        : base(mainThread, logger)
    {
        ArgumentNullException.ThrowIfNull(serverUrl);
        hubUrl = new Uri(serverUrl, RoomHubProtocol.Path);
        this.accessToken = accessToken ?? throw new ArgumentNullException(nameof(accessToken));
    }

    public override bool IsOffline => false;

    public override string NickName
    {
        get => base.NickName;
        set
        {
            base.NickName = value;
            // Sends what the base property holds after the assignment, not the raw argument.
            if (link?.Connection is { } connection) Fire(connection.SendAsync(RoomHubProtocol.SetNickName, base.NickName), "nickname");
        }
    }

    public override Task<bool> ConnectAsync(string nickName, float keepAliveSeconds)
    {
        // Written through the base property so that no nickname message is sent; a new connection
        // carries the name in its hello.
        base.NickName = nickName ?? "";
        this.keepAliveSeconds = keepAliveSeconds;
        if (IsConnected) return Task.FromResult(true);
        var operation = Begin(Slot.Connect);
        // a connection already under way completes the newest operation
        if (link is null)
        {
            link = new Link();
            // Not awaited: the outcome reaches the operation through callbacks that OpenAsync
            // posts.
            _ = OpenAsync(link, NickName, keepAliveSeconds);
        }
        return operation.Task;
    }

    public override void Disconnect()
    {
        var current = link;
        if (current is null) return;
        // Cleared before closing, so the Closed callback that follows finds another link and does
        // not report a second disconnect.
        link = null;
        current.Close();
        Post(() => ApplyDisconnected(DisconnectCause.ClientRequest));
    }

    public override void SetKeepAlive(float seconds)
    {
        keepAliveSeconds = seconds;
        if (link?.Connection is not { } connection) return;
        Fire(connection.SendAsync(RoomHubProtocol.SetKeepAlive, seconds), "keep-alive setting");
        link.StartKeepAlive(seconds);
    }

    public override Task<bool> JoinLobbyAsync()
    {
        if (InRoom) return Task.FromResult(false);
        // The null failure callback means a refusal simply completes the operation with false.
        return Request(Slot.JoinLobby, c => c.InvokeAsync<HubResult>(RoomHubProtocol.JoinLobby), null);
    }

    public override Task<bool> LeaveLobbyAsync()
    {
        if (!InLobby) return Task.FromResult(false);
        return Request(Slot.LeaveLobby, c => c.InvokeAsync<HubResult>(RoomHubProtocol.LeaveLobby), null);
    }

    public override Task<bool> CreateRoomAsync(string? roomName, RoomOptions options)
    {
        // Converted before the room check, so null options throw whatever the client's state.
        var wire = ToWire(options);
        if (InRoom || wire is null) return Task.FromResult(false);
        // Properties set outside a room are held only locally, so entering one has to bring them
        // along.
        var player = LocalProperties();
        return Request(Slot.CreateRoom, c => c.InvokeAsync<HubResult>(RoomHubProtocol.CreateRoom, roomName, wire, player), ApplyCreateFailed);
    }

    public override Task<bool> JoinRoomAsync(string roomName)
    {
        if (InRoom || string.IsNullOrEmpty(roomName)) return Task.FromResult(false);
        var player = LocalProperties();
        return Request(Slot.JoinRoom, c => c.InvokeAsync<HubResult>(RoomHubProtocol.JoinRoom, roomName, player), (o, f) => ApplyJoinFailed(o, f, random: false));
    }

    public override Task<bool> JoinOrCreateRoomAsync(string roomName, RoomOptions options)
    {
        var wire = ToWire(options);
        if (InRoom || string.IsNullOrEmpty(roomName) || wire is null) return Task.FromResult(false);
        var player = LocalProperties();
        // Shares the JoinRoom slot and its failure path, so a refusal is reported as a failed join
        // even if the room was to be created.
        return Request(Slot.JoinRoom, c => c.InvokeAsync<HubResult>(RoomHubProtocol.JoinOrCreateRoom, roomName, wire, player),
            (o, f) => ApplyJoinFailed(o, f, random: false));
    }

    public override Task<bool> JoinRandomRoomAsync(PropertyTable? expectedProperties, byte expectedMaxPlayers)
    {
        // An empty array means nothing is expected, while null means the table could not be sent
        // and the join is refused here.
        var expected = expectedProperties is { Count: > 0 } ? EncodeForSending(expectedProperties, RoomHubProtocol.MaxPropertyBytes, "expected properties") : [];
        if (InRoom || expected is null) return Task.FromResult(false);
        var player = LocalProperties();
        return Request(Slot.JoinRoom, c => c.InvokeAsync<HubResult>(RoomHubProtocol.JoinRandomRoom, expected, expectedMaxPlayers, player),
            (o, f) => ApplyJoinFailed(o, f, random: true));
    }

    public override Task<bool> LeaveRoomAsync()
    {
        if (!InRoom) return Task.FromResult(false);
        return Request(Slot.LeaveRoom, c => c.InvokeAsync<HubResult>(RoomHubProtocol.LeaveRoom), null);
    }

    public override bool SetRoomProperties(PropertyTable changes)
    {
        var bytes = EncodeForSending(changes, RoomHubProtocol.MaxPropertyBytes, "room properties");
        if (bytes is null || !InRoom || link?.Connection is not { } connection) return false;
        // Not applied locally: the change shows once RoomPropertiesChanged arrives. True means
        // only that sending began, and a later failure is just logged.
        Fire(connection.SendAsync(RoomHubProtocol.SetRoomProperties, bytes), "room properties");
        return true;
    }

    public override bool SetPlayerProperties(PropertyTable changes)
    {
        var bytes = EncodeForSending(changes, RoomHubProtocol.MaxPropertyBytes, "player properties");
        if (bytes is null) return false;
        if (!InRoom)
        {
            // Stays local until the next create or join sends it through LocalProperties.
            LocalPlayer.CustomProperties.Merge(changes);
            return true;
        }
        if (link?.Connection is not { } connection) return false;
        // applied when the server echoes it, so every member sees the same sequence of changes
        Fire(connection.SendAsync(RoomHubProtocol.SetPlayerProperties, bytes), "player properties");
        return true;
    }

    public override bool SetRoomOpen(bool isOpen) => SetFlags(isOpen, null);

    public override bool SetRoomVisible(bool isVisible) => SetFlags(null, isVisible);

    public override bool RaiseEvent(byte code, object? content, ReceiverGroup receivers, bool reliable)
    {
        if (!Enum.IsDefined(receivers)) throw new ArgumentOutOfRangeException(nameof(receivers), receivers, "Unknown receiver group.");
        var bytes = ValueCodec.Encode(content);
        if (!InRoom || link?.Connection is not { } connection) return false;
        // A content of exactly the cap still goes out; only larger ones are refused.
        if (bytes.Length > RoomHubProtocol.MaxEventBytes)
        {
            Logger.LogWarning("Not sent: event {Code} of {Bytes} bytes, the cap is {Cap}", code, bytes.Length, RoomHubProtocol.MaxEventBytes);
            return false;
        }
        Fire(connection.SendAsync(RoomHubProtocol.RaiseEvent, code, bytes, (byte)receivers, reliable), "event");
        return true;
    }

    /// <summary>Stops the keep-alives while the connection stays open, as a client that has gone silent.</summary>
    internal void SuspendKeepAlive() => link?.StopKeepAlive();

    /// <summary>
    /// Posts no disconnect of its own, and the Closed callback finds the link gone and returns.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        link?.Close();
        link = null;
        base.Dispose(disposing);
    }

    /// <summary>
    /// Null means "leave this flag alone". SetRoomOpen(false) in a visible room applies (false,
    /// true) locally but sends (false, null), so the server is not told a value for the untouched
    /// flag.
    /// </summary>
    private bool SetFlags(bool? isOpen, bool? isVisible)
    {
        var room = CurrentRoom;
        if (room is null || link?.Connection is not { } connection) return false;
        // shown at once so the caller can read it back in the same frame; the server's echo confirms it
        ApplyRoomFlags(isOpen ?? room.IsOpen, isVisible ?? room.IsVisible);
        Fire(connection.SendAsync(RoomHubProtocol.SetRoomFlags, isOpen, isVisible), "room flags");
        return true;
    }

    private byte[] LocalProperties() => ValueCodec.EncodeTable(LocalPlayer.CustomProperties);

    /// <summary>
    /// Returns null when the properties cannot be sent; absent properties become an empty array
    /// instead. The limit here is four times that of a single property change.
    /// </summary>
    private RoomOptionsDto? ToWire(RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var properties = options.CustomProperties is null ? [] : EncodeForSending(options.CustomProperties, RoomHubProtocol.MaxPropertyBytes * 4, "room properties");
        return properties is null ? null : new RoomOptionsDto(options.MaxPlayers, options.IsOpen, options.IsVisible, properties, options.LobbyKeys);
    }

    /// <summary>
    /// Begins an operation and calls the hub. Returns false without beginning one when not
    /// connected. The first part of RunAsync runs on the caller's thread, so hub calls start in the
    /// order they were requested.
    /// </summary>
    private Task<bool> Request(Slot slot, Func<HubConnection, Task<HubResult>> call, Action<TaskCompletionSource<bool>, RoomOperationFailure>? onFailure)
    {
        var current = link;
        if (!IsConnected || current?.Connection is not { } connection) return Task.FromResult(false);
        var operation = Begin(slot);
        _ = RunAsync();
        return operation.Task;

        async Task RunAsync()
        {
            HubResult result;
            try
            {
                result = await call(connection).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A lost connection or a hub error becomes an ordinary failed result and takes the
                // same path as a refusal.
                result = HubResult.Fail(RoomError.Disconnected, e.Message);
            }
            // success is completed by the message the server pushes next
            if (result.Ok) return;
            // The answer can overtake pushes sent before it. If Pushed is 7 and 5 were handled,
            // this waits for two more, so that the refusal is posted behind them.
            await current.UntilHandledAsync(result.Pushed).ConfigureAwait(false);
            Post(() =>
            {
                // A push or a disconnect may have settled the operation during the wait; it must
                // not be reported twice.
                if (operation.Task.IsCompleted) return;
                Logger.LogInformation("{Slot} failed: {Error} {Message}", slot, result.Error, result.Message);
                var failure = new RoomOperationFailure(result.Error, result.Message);
                if (onFailure is not null) onFailure(operation, failure);
                else Complete(operation, slot, false);
            });
        }
    }

    private async Task OpenAsync(Link current, string nickName, float keepAlive)
    {
        string? token = null;
        try
        {
            token = await accessToken(current.Stopping).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (current.Stopping.IsCancellationRequested)
        {
            // the client disconnected meanwhile; Disconnect has failed the operation already
            return;
        }
        catch (Exception e)
        {
            // Not fatal here: the token stays null, and the check below turns that into an
            // authentication failure.
            Logger.LogWarning(e, "No access token for the room service");
        }
        if (string.IsNullOrEmpty(token))
        {
            Post(() => FailConnect(current, DisconnectCause.AuthenticationFailed));
            return;
        }

        var connection = new HubConnectionBuilder()
            .WithUrl(hubUrl, o =>
            {
                // Reuses the token fetched above, so the caller's token source is asked once per
                // attempt.
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                o.Transports = HttpTransportType.WebSockets;
            })
            .Build();
        // Handlers are in place before the start, so no early push is missed or left uncounted.
        Register(connection, current);
        try
        {
            await connection.StartAsync(current.Stopping).ConfigureAwait(false);
            var userId = await connection.InvokeAsync<string?>(RoomHubProtocol.Hello, nickName, keepAlive, current.Stopping).ConfigureAwait(false);
            // Thrown so that a refused hello shares the clean-up and reporting of a failed start.
            if (userId is null) throw new InvalidOperationException("The room service refused the hello.");
            Post(() =>
            {
                // Disconnect may have run after the hello. The connection was not attached yet, so
                // Close could not dispose it and it has to be done here.
                if (link != current)
                {
                    _ = connection.DisposeAsync().AsTask();
                    return;
                }
                // Attached before the connected event, because handlers of that event may send
                // requests, which need Connection.
                current.Attach(connection);
                current.StartKeepAlive(keepAliveSeconds);
                LocalPlayer.UserId = userId;
                ApplyConnectedToMaster();
            });
        }
        catch (Exception e)
        {
            _ = connection.DisposeAsync().AsTask();
            // A cancelled attempt was ended by Disconnect or Dispose, so there is no failure left
            // to report.
            if (current.Stopping.IsCancellationRequested) return;
            var cause = e is HttpRequestException { StatusCode: HttpStatusCode.Unauthorized } ? DisconnectCause.AuthenticationFailed : DisconnectCause.ConnectFailed;
            Logger.LogWarning("Cannot connect to the room service: {Error}", e.Message);
            Post(() => FailConnect(current, cause));
        }
    }

    private void FailConnect(Link current, DisconnectCause cause)
    {
        // Runs on the main thread; if the link was closed or replaced since the post, its failure
        // no longer concerns the client.
        if (link != current) return;
        link = null;
        current.Close();
        ApplyDisconnected(cause);
    }

    private void Register(HubConnection connection, Link current)
    {
        connection.Closed += error =>
        {
            Post(() =>
            {
                // A null Connection means the attempt was still opening, and OpenAsync reports
                // that failure itself.
                if (link != current || current.Connection is null) return;
                link = null;
                current.Close();
                // A reason from the server decides first: the time-out reason gives TimedOut, any
                // other ServerRequest. Without one, a close with no error counts as the server's
                // wish and a close with an error as a lost connection.
                var cause = current.Goodbye switch
                {
                    RoomHubProtocol.GoodbyeTimedOut => DisconnectCause.TimedOut,
                    not null => DisconnectCause.ServerRequest,
                    null when error is null => DisconnectCause.ServerRequest,
                    _ => DisconnectCause.ConnectionLost,
                };
                ApplyDisconnected(cause);
            });
            return Task.CompletedTask;
        };
        connection.On<string>(RoomHubProtocol.Goodbye, reason =>
        {
            // Stored on arrival instead of being posted, so it is there when the Closed callback
            // reads it. It still counts as a push, to keep the tally in step with the server's.
            current.Goodbye = reason;
            current.CountHandled();
        });

        // The To methods return functions, so decoding runs inside Apply, where a malformed
        // message is caught.
        connection.On<LobbyEntryDto[]>(RoomHubProtocol.LobbyJoined, entries => Apply(current, ToRoomInfos(entries), ApplyJoinedLobby, "lobby list"));
        // The 0 only fills the value parameter of Apply; this message carries no content.
        connection.On(RoomHubProtocol.LobbyLeft, () => Apply(current, 0, _ => ApplyLeftLobby(), "lobby leave"));
        connection.On<LobbyEntryDto[]>(RoomHubProtocol.RoomList, entries => Apply(current, ToRoomInfos(entries), ApplyRoomList, "room list"));
        connection.On<RoomSnapshotDto>(RoomHubProtocol.RoomJoined, snapshot => Apply(current, ToRoom(snapshot), r => ApplyJoinedRoom(r.Room, snapshot.LocalActorNumber, snapshot.Created), "room"));
        connection.On(RoomHubProtocol.RoomLeft, () => Apply(current, 0, _ => ApplyLeftRoom(), "room leave"));
        connection.On<PlayerDto>(RoomHubProtocol.PlayerEntered, player => Apply(current, ToPlayer(player), ApplyPlayerEntered, "player"));
        connection.On<int>(RoomHubProtocol.PlayerLeft, actor => Apply(current, actor, ApplyPlayerLeft, "player leave"));
        connection.On<int>(RoomHubProtocol.MasterSwitched, actor => Apply(current, actor, ApplyMasterSwitched, "master switch"));
        connection.On<byte[]>(RoomHubProtocol.RoomPropertiesChanged, bytes => Apply(current, () => ValueCodec.DecodeTable(bytes), ApplyRoomProperties, "room properties"));
        connection.On<int, byte[]>(RoomHubProtocol.PlayerPropertiesChanged,
            (actor, bytes) => Apply(current, () => ValueCodec.DecodeTable(bytes), t => ApplyPlayerProperties(actor, t), "player properties"));
        connection.On<bool, bool>(RoomHubProtocol.RoomFlagsChanged, (open, visible) => Apply(current, 0, _ => ApplyRoomFlags(open, visible), "room flags"));
        connection.On<byte, int, byte[]>(RoomHubProtocol.Event,
            (code, sender, bytes) => Apply(current, () => new RoomEvent(code, sender, ValueCodec.Decode(bytes)), ApplyEvent, "event"));
    }

    /// <summary>Hands a decoded message to the main thread; a message from a connection no longer current is dropped.</summary>
    private void Apply<T>(Link current, Func<T> decode, Action<T> apply, string what)
    {
        T value;
        try
        {
            value = decode();
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Logger.LogWarning("Dropped a malformed {What} from the room service: {Error}", what, e.Message);
            // Dropped messages count too, or a refusal sent after one would wait out its full time
            // limit.
            current.CountHandled();
            return;
        }
        Post(() =>
        {
            // Compared when the callback runs, not when the message arrives, so a disconnect in
            // between also drops it.
            if (link == current) apply(value);
        });
        // counted once posted: a refusal waiting for this message is posted after it
        current.CountHandled();
    }

    private void Apply<T>(Link current, T value, Action<T> apply, string what) => Apply(current, () => value, apply, what);

    /// <summary>
    /// ToList forces the decoding to happen inside Apply's try block instead of later on the main
    /// thread. One malformed entry therefore drops the whole list; a null array gives an empty one.
    /// </summary>
    private static Func<IReadOnlyList<RoomInfo>> ToRoomInfos(LobbyEntryDto[]? entries) => () =>
        (entries ?? []).Select(e => new RoomInfo(e.Name, e.PlayerCount, e.MaxPlayers, ValueCodec.DecodeTable(e.Properties))).ToList();

    private static Func<RoomPlayer> ToPlayer(PlayerDto dto) => () =>
        new RoomPlayer(dto.ActorNumber, dto.UserId, dto.NickName, isLocal: false, ValueCodec.DecodeTable(dto.Properties));

    private Func<(Room Room, int Local)> ToRoom(RoomSnapshotDto dto) => () =>
    {
        var room = new Room(dto.Name, dto.MaxPlayers, dto.IsOpen, dto.IsVisible, ValueCodec.DecodeTable(dto.Properties));
        // Comes before the players, because Add marks the master by comparing numbers: with master
        // 3, players 1 and 3 are added and only 3 is marked.
        room.SetMaster(dto.MasterActorNumber);
        foreach (var player in dto.Players)
        {
            // The local player is left out; its actor number goes to ApplyJoinedRoom instead.
            if (player.ActorNumber != dto.LocalActorNumber) room.Add(ToPlayer(player)());
        }
        return (room, dto.LocalActorNumber);
    };

    /// <summary>
    /// Lets callers go on without awaiting a send. Reading the exception also marks it as observed.
    /// </summary>
    private void Fire(Task sending, string what)
    {
        sending.ContinueWith(t => Logger.LogWarning("Sending {What} failed: {Error}", what, t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>One connection attempt and, once open, its connection; replaced on every new connect.</summary>
    private sealed class Link
    {
        /// <summary>
        /// Cancelled by Close but not disposed, so Stopping can still be read by work that ends
        /// later.
        /// </summary>
        private readonly CancellationTokenSource stopping = new();
        private readonly PushCounter pushes = new();
        private Timer? keepAlive;

        public HubConnection? Connection { get; private set; }

        public CancellationToken Stopping => stopping.Token;

        /// <summary>The reason the server gave before it closed the connection.</summary>
        public volatile string? Goodbye;

        /// <summary>One more pushed message went to the main thread.</summary>
        public void CountHandled() => pushes.Count();

        /// <summary>
        /// Waits until <paramref name="count"/> pushed messages were handled; gives up after a second, or when the link closes,
        /// so a message without a handler cannot hold a refusal back for good.
        /// </summary>
        public Task UntilHandledAsync(long count) => pushes.UntilAsync(count, TimeSpan.FromSeconds(1), Stopping);

        public void Attach(HubConnection connection) => Connection = connection;

        /// <summary>
        /// Starts the timer or changes its pace. The interval is a quarter of the time-out, held
        /// between 0.05 and 2 seconds: 300 gives 75, cut to 2; 4 gives 1; 0.1 gives 0.025, raised
        /// to 0.05.
        /// </summary>
        public void StartKeepAlive(float seconds)
        {
            // several keep-alives per time-out, so one late message does not cost the connection
            var interval = TimeSpan.FromSeconds(Math.Clamp(seconds / 4, 0.05, 2.0));
            if (keepAlive is null)
            {
                keepAlive = new Timer(_ =>
                {
                    // Skips the tick unless the connection is open. A failed send is observed but
                    // not logged, since the Closed handler deals with a lost connection.
                    if (Connection is { State: HubConnectionState.Connected } c)
                        c.SendAsync(RoomHubProtocol.KeepAlive).ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                }, null, interval, interval);
            }
            else keepAlive.Change(interval, interval);
        }

        /// <summary>
        /// The timer is paused, not disposed, so StartKeepAlive can set it going again.
        /// </summary>
        public void StopKeepAlive() => keepAlive?.Change(Timeout.Infinite, Timeout.Infinite);

        /// <summary>
        /// Cancelling ends an attempt still opening and any wait for pushes. The connection is
        /// disposed without waiting, so the caller is not held up.
        /// </summary>
        public void Close()
        {
            keepAlive?.Dispose();
            keepAlive = null;
            stopping.Cancel();
            if (Connection is { } connection) _ = connection.DisposeAsync().AsTask();
        }
    }
}
