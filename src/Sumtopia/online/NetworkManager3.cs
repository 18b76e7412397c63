/*
 * Puts two room clients behind one interface and turns their callbacks into awaitable bools and R3
 * streams. Construct must run before Initialize, which makes the subjects and the clients the
 * other members rely on. A request stores a completion source in the slot for its kind, calls the
 * active client, and is settled by the matching callback or by the end of the client's own task.
 * The offline flag decides which client is active, and a callback is checked against that choice
 * when it arrives. Dropping the online connection takes time, so a connect asked for meanwhile
 * waits for the disconnect report.
 */
using System.Reflection;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Friends;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>
/// The one <see cref="INetworkManager"/>: the online room client while online, the offline one while offline.
/// Streams and awaitables follow the active client only; the other client's callbacks reach nothing.
/// After every master connection (also after every leave) it brings the client back to the default lobby,
/// unless it is offline or a lobby-keeping layer is open.
/// </summary>
public sealed class NetworkManager3 : Behaviour, IInitializable, INetworkManager, IOfflineModeSource
{
    /// <summary>
    /// Used for the region display and the warning text; Connect does not pass it to the client.
    /// </summary>
    public const string Region = "asia";

    /// <summary>
    /// The open generic method. Construct closes it over each layer type, because those types are
    /// known only at run time and cannot be written as type arguments.
    /// </summary>
    private static readonly MethodInfo IsOpenedMethod = typeof(IViewController).GetMethod(nameof(IViewController.IsOpened))!;

    private Subject<RoomPlayer> _otherPlayerEnterRoomSubject = null!;
    private Subject<RoomPlayer> _otherPlayerLeaveRoomSubject = null!;
    private Subject<PropertyTable> _roomPropertiesUpdateSubject = null!;
    private Subject<PlayerPropertiesUpdate> _playerPropertiesUpdateSubject = null!;
    private Subject<RoomPlayer> _masterClientSwitchedSubject = null!;
    private Subject<Unit> _playerListChangedSubject = null!;
    private Subject<IReadOnlyList<RoomInfo>> _roomListSubject = null!;
    /// <summary>
    /// Rooms of the current lobby, built up by merging updates. Joining or leaving a lobby and
    /// disconnecting start it again from empty.
    /// </summary>
    private List<RoomInfo> _lobbyRooms = [];
    private Subject<DisconnectCause> _disconnectSubject = null!;
    private Subject<RoomEvent> _messageSubject = null!;

    /// <summary>
    /// One slot per kind of operation, holding the newest request. A callback settles only the
    /// source now in its slot; a replaced source still ends through the continuation on its own
    /// client task. Callback and continuation may both try to settle a source, hence TrySetResult
    /// throughout.
    /// </summary>
    private TaskCompletionSource<bool>? _connectSource;
    private TaskCompletionSource<bool>? _joinLobbySource;
    private TaskCompletionSource<bool>? _leaveLobbySource;
    /// <summary>
    /// Shared by joining by name, join-or-create and random join, so a newer join of any of these
    /// kinds takes the slot from an older one.
    /// </summary>
    private TaskCompletionSource<bool>? _joinRoomSource;
    private TaskCompletionSource<bool>? _leaveRoomSource;
    private TaskCompletionSource<bool>? _createRoomSource;

    private Func<IGameService> _gameService = null!;
    private Func<IUiController?> _uiController = () => null;
    private Func<FriendController?> _friends = () => null;
    private OnlineServices? _services;
    private SynchronizationContext _mainThread = null!;
    private MethodInfo[] _lobbyKeepingLayers = [];
    private IRoomClient? _online;
    private IRoomClient _offline = null!;
    private readonly List<IDisposable> _subscriptions = [];
    /// <summary>
    /// Kept apart from the list above because it is replaced along with the offline client, while
    /// the online subscriptions last until OnDestroy.
    /// </summary>
    private IDisposable? _offlineSubscription;
    /// <summary>
    /// Starts as true, so the offline client is active until OfflineMode is set to false. Without
    /// an online client the offline one stays active even then.
    /// </summary>
    private bool _offlineMode = true;
    /// <summary>
    /// Set from the moment a live or starting online connection is told to disconnect until the
    /// client reports it; null otherwise.
    /// </summary>
    private TaskCompletionSource? _onlineDrop;
    /// <summary>
    /// The latest connect started on the online client. It lets DropOnline recognise a connection
    /// that is still being made, when IsConnected is not yet true.
    /// </summary>
    private Task<bool>? _onlineConnect;
    private float _keepAlive = Config.NET_TIMEOUT_OUTGAME;
    private bool _initialized;

    /// <summary>
    /// Hands over the collaborators. The game service and the friends service depend on this wrapper and the UI root
    /// comes with the main scene, so those three are asked for when needed.
    /// </summary>
    /// <param name="services">The server's login and clients, or null for a game with no server at all.</param>
    /// <param name="onlineClient">The online room client; null makes one from <paramref name="services"/>.</param>
    /// <param name="lobbyKeepingLayers">Layer types whose being open leaves the lobby state alone after a reconnection.</param>
    public void Construct(Func<IGameService> gameService, Func<IUiController?> uiController, Func<FriendController?> friends,
        OnlineServices? services, SynchronizationContext mainThread, IEnumerable<Type> lobbyKeepingLayers, IRoomClient? onlineClient = null)
    {
        // Only stores what it is given. Initialize reads the services and the main thread context
        // when it makes the clients, so this has to come first.
        _online = onlineClient;
        _gameService = gameService;
        _uiController = uiController;
        _friends = friends;
        _services = services;
        _mainThread = mainThread;
        _lobbyKeepingLayers = lobbyKeepingLayers.Select(t => IsOpenedMethod.MakeGenericMethod(t)).ToArray();
    }

    public void Initialize()
    {
        // A second run would replace the subjects, and whoever subscribed to the old ones would
        // hear nothing more.
        if (_initialized) return;
        _initialized = true;
        _otherPlayerEnterRoomSubject = new Subject<RoomPlayer>();
        _otherPlayerLeaveRoomSubject = new Subject<RoomPlayer>();
        _roomPropertiesUpdateSubject = new Subject<PropertyTable>();
        _playerPropertiesUpdateSubject = new Subject<PlayerPropertiesUpdate>();
        _masterClientSwitchedSubject = new Subject<RoomPlayer>();
        _playerListChangedSubject = new Subject<Unit>();
        _roomListSubject = new Subject<IReadOnlyList<RoomInfo>>();
        _disconnectSubject = new Subject<DisconnectCause>();
        _messageSubject = new Subject<RoomEvent>();
        _online ??= _services?.CreateRoomClient();
        if (_online is not null)
        {
            _subscriptions.Add(Listen(_online));
            // Not filtered by the active client, unlike Listen: after a switch to offline the
            // online client is inactive, yet its disconnect must still end the drop, or a later
            // connect would wait forever.
            _subscriptions.Add(_online.Disconnected.Subscribe(_ => EndOnlineDrop()));
        }
        NewOfflineClient();
    }

    // ---- room service callbacks, in the order of the component base ----

    private void OnLeftRoom() => _leaveRoomSource?.TrySetResult(true);

    private void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        Log.Info("New master client: " + newMaster.NickName);
        _masterClientSwitchedSubject.OnNext(newMaster);
    }

    private void OnCreateRoomFailed(RoomOperationFailure failure)
    {
        Log.Info($"OnCreateRoomFailed: returnCode={(short)failure.Error}, message={failure.Message}");
        _createRoomSource?.TrySetResult(false);
    }

    private void OnJoinRoomFailed() => _joinRoomSource?.TrySetResult(false);

    private void OnCreatedRoom()
    {
        Log.Info("OnCreatedRoom");
        _createRoomSource?.TrySetResult(true);
    }

    private void OnJoinedLobby()
    {
        // Merging must begin from nothing in a new lobby, or rooms from the previous one would
        // remain in the list.
        _lobbyRooms = [];
        _joinLobbySource?.TrySetResult(true);
    }

    private void OnLeftLobby()
    {
        _lobbyRooms = [];
        _leaveLobbySource?.TrySetResult(true);
    }

    /// <summary>
    /// Observers learn the cause before the waiting operation ends with false. That operation may
    /// be a connect or a LeaveRoomUntilConnectedMaster, since both wait in the same slot; a source
    /// already completed is left as it is.
    /// </summary>
    private void OnDisconnected(DisconnectCause cause)
    {
        Log.Info("OnDisconnected: " + cause);
        _lobbyRooms = [];
        _disconnectSubject.OnNext(cause);
        _connectSource?.TrySetResult(false);
    }

    private void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        // LobbyRooms holds the merged list, while observers are handed the update as it came. The
        // merge goes first, so an observer that reads LobbyRooms sees the new state.
        _lobbyRooms = LobbyRoomList.Merge(_lobbyRooms, rooms);
        _roomListSubject.OnNext(rooms);
    }

    private void OnJoinedRoom() => _joinRoomSource?.TrySetResult(true);

    private void OnPlayerEnteredRoom(RoomPlayer player)
    {
        Log.Info("Player " + player.NickName + " entered room");
        _otherPlayerEnterRoomSubject.OnNext(player);
    }

    private void OnPlayerLeftRoom(RoomPlayer player)
    {
        Log.Info("Player " + player.NickName + " left room");
        _otherPlayerLeaveRoomSubject.OnNext(player);
    }

    private void OnJoinRandomFailed() => _joinRoomSource?.TrySetResult(false);

    /// <summary>
    /// Also raised after leaving a room, which is how LeaveRoomUntilConnectedMaster completes. The
    /// return to the lobby is not awaited, so a finished connect does not mean the lobby has been
    /// joined.
    /// </summary>
    private void OnConnectedToMaster()
    {
        _connectSource?.TrySetResult(true);
        ReturnToLobbyAsync().Forget("return to the lobby");
    }

    private void OnRoomPropertiesUpdate(PropertyTable changed)
    {
        Log.Info("OnRoomPropertiesUpdate");
        _roomPropertiesUpdateSubject.OnNext(changed);
    }

    private void OnPlayerPropertiesUpdate(PlayerPropertiesUpdate update) => _playerPropertiesUpdateSubject.OnNext(update);

    // ---- INetworkManager ----

    public bool IsConnected => !IsDroppingOnline && Active.IsConnected;

    public bool InLobby => Active.InLobby;

    public bool InRoom => Active.InRoom;

    /// <summary>How long the connection survives in the background, as last set.</summary>
    public float KeepAliveSeconds => _keepAlive;

    /// <summary>
    /// Builds a new array on each read, so the caller's copy does not follow later joins and
    /// leaves.
    /// </summary>
    public RoomPlayer[] PlayerList => [.. Active.PlayerList];

    public RoomPlayer LocalPlayer => Active.LocalPlayer;

    public Room? CurrentRoom => Active.CurrentRoom;

    public bool IsMasterClient => Active.IsMasterClient;

    public string NickName
    {
        get => Active.NickName;
        // Written to both clients, so the name is still right after a switch between online and
        // offline.
        set
        {
            if (_online is not null) _online.NickName = value;
            _offline.NickName = value;
        }
    }

    /// <summary>
    /// The two directions differ: setting true connects the offline client each time, even if
    /// already offline, while setting false when already online does nothing and never connects by
    /// itself.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (value) SwitchOffline();
            else SwitchOnline();
        }
    }

    public Observable<RoomPlayer> PlayerEnterRoomObservable => _otherPlayerEnterRoomSubject;

    public Observable<RoomPlayer> PlayerLeaveRoomObservable => _otherPlayerLeaveRoomSubject;

    public Observable<PropertyTable> RoomPropertiesUpdateObservable => _roomPropertiesUpdateSubject;

    public Observable<PlayerPropertiesUpdate> PlayerPropertiesUpdateObservable => _playerPropertiesUpdateSubject;

    public Observable<RoomPlayer> MasterClientSwitchedObservable => _masterClientSwitchedSubject;

    public Observable<Unit> PlayerListChangedObservable => _playerListChangedSubject;

    public Observable<RoomEvent> MessageObservable => _messageSubject;

    public Observable<IReadOnlyList<RoomInfo>> RoomListUpdateObservable => _roomListSubject;

    public IReadOnlyList<RoomInfo> LobbyRooms => _lobbyRooms;

    public Observable<DisconnectCause> DisconnectObservable => _disconnectSubject;

    public Task<bool> Connect(string userId, string nickName, float timeout)
    {
        // a disconnect asked for a moment ago is still on its way: connect once it has landed
        if (IsDroppingOnline) return ConnectAfterDropAsync(_onlineDrop!.Task, userId, nickName, timeout);
        // Stored before the client is called, so that a callback raised during the call already
        // finds it.
        var source = _connectSource = new TaskCompletionSource<bool>();
        // Must precede ConnectAsync, because the access token for the connection is fetched for
        // this user id.
        if (_services is not null) _services.UserId = userId ?? "";
        NickName = nickName;
        _keepAlive = timeout;
        // Held in a local so that the check below concerns the client that was really called, even
        // if the active one changes during the call.
        var client = Active;
        var started = client.ConnectAsync(nickName, timeout);
        if (IsRefused(started))
        {
            Log.Warning("Cannot connect to the room server (region " + Region + ")");
            return Task.FromResult(false);
        }
        if (ReferenceEquals(client, _online)) _onlineConnect = started;
        Mirror(started, source);
        if (GameInfoManager.instance is { } info) info.ShowRegion(Region);
        return source.Task;
    }

    /// <summary>
    /// Going through DropOnline marks the drop as pending, which makes IsConnected false at once.
    /// The game service is told to go offline whichever client was active.
    /// </summary>
    public void Disconnect()
    {
        if (ReferenceEquals(Active, _online)) DropOnline();
        else Active.Disconnect();
        _gameService().IsOfflineMode = true;
    }

    /// <summary>
    /// The id travels as one byte, so MsgIds values must fit 0 to 255.
    /// </summary>
    public bool SendMessage(MsgIds msgId, object? content, ReceiverGroup receiverGroup, bool isReliability) =>
        Active.RaiseEvent((byte)msgId, content, receiverGroup, isReliability);

    public void SetPlayerProperties(PropertyTable properties) => Active.SetPlayerProperties(properties);

    public RoomPlayer? GetPlayer(string userId)
    {
        foreach (var player in Active.PlayerList)
            if (string.Equals(player.UserId, userId, StringComparison.Ordinal)) return player;
        return null;
    }

    public RoomPlayer? GetPlayer(int actorNumber)
    {
        foreach (var player in Active.PlayerList)
            if (player.ActorNumber == actorNumber) return player;
        return null;
    }

    /// <summary>
    /// An unknown player and a missing property both give default. For a value type that is its
    /// zero value: an absent int reads as 0 and cannot be told from a stored 0. A value of another
    /// type throws, see Read.
    /// </summary>
    public T? GetPlayerProperty<T>(string userId, string propertyName) =>
        GetPlayer(userId) is { } player ? Read<T>(player.CustomProperties, propertyName) : default;

    public Task<bool> JoinLobby(TypedLobby? lobby = null)
    {
        if (lobby is not null && !lobby.IsDefault)
        {
            // only the default lobby exists
            _joinLobbySource = new TaskCompletionSource<bool>();
            Log.Warning("Cannot join lobby");
            return Task.FromResult(false);
        }
        return Request(ref _joinLobbySource, c => c.JoinLobbyAsync(), "Cannot join lobby");
    }

    public Task<bool> JoinLobby(string lobbyName) => JoinLobby(new TypedLobby(lobbyName ?? ""));

    public Task<bool> LeaveLobby() => Request(ref _leaveLobbySource, c => c.LeaveLobbyAsync(), "Cannot leave lobby");

    public Task<bool> JoinOrCreateRoom(string roomName, RoomOptions options) =>
        Request(ref _joinRoomSource, c => c.JoinOrCreateRoomAsync(roomName, options), "Cannot join or create room");

    /// <summary>
    /// Settled by the created or create-failed callback, not by the joined-room one, because it has
    /// a slot of its own.
    /// </summary>
    public Task<bool> CreateRoom(string roomName, RoomOptions options) =>
        Request(ref _createRoomSource, c => c.CreateRoomAsync(roomName, options), "Cannot create a room");

    public Task<bool> JoinRoom(string roomName) => Request(ref _joinRoomSource, c => c.JoinRoomAsync(roomName), "Cannot join room");

    public Task<bool> JoinRandomRoom(PropertyTable? expectedCustomRoomProperties, byte expectedMaxPlayers) =>
        Request(ref _joinRoomSource, c => c.JoinRandomRoomAsync(expectedCustomRoomProperties, expectedMaxPlayers), "Cannot join random room");

    /// <summary>
    /// Completes on the left-room callback, which can come before the client is back on the master
    /// server.
    /// </summary>
    public Task<bool> LeaveRoom() => Leave(ref _leaveRoomSource, "Cannot leave room");

    /// <summary>
    /// Waits in the connect slot, so it completes only when the master connection is back. Use it
    /// when the next step needs that connection.
    /// </summary>
    public Task<bool> LeaveRoomUntilConnectedMaster() => Leave(ref _connectSource, "Cannot leave room (until connected master)");

    public void SetRoomProperties(PropertyTable properties)
    {
        // Outside a room the call is dropped without an error or a log line.
        if (Active.InRoom) Active.SetRoomProperties(properties);
    }

    public T? GetRoomProperty<T>(string propertyName) =>
        Active.CurrentRoom is { } room ? Read<T>(room.CustomProperties, propertyName) : default;

    /// <summary>
    /// The position in the active client's player list, counted from 0, or -1 when nobody matches.
    /// It can shift when that list changes, so it is no lasting identity.
    /// </summary>
    public int GetPlayerIndex(string userId)
    {
        var players = Active.PlayerList;
        for (var i = 0; i < players.Count; i++)
            if (string.Equals(players[i].UserId, userId, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int GetPlayerIndex(int actorNumber)
    {
        // Answers -1 without searching, so a player whose ActorNumber is -1 is not found here,
        // although GetPlayer(int) would return it.
        if (actorNumber == -1) return -1;
        var players = Active.PlayerList;
        for (var i = 0; i < players.Count; i++)
            if (players[i].ActorNumber == actorNumber) return i;
        return -1;
    }

    public Task<bool> SetOfflineMode()
    {
        // The source must be in the slot before the switch, because the switch starts the local
        // master connection that completes it. This works when already offline too, since the
        // switch connects every time.
        var source = _connectSource = new TaskCompletionSource<bool>();
        OfflineMode = true;
        return source.Task;
    }

    /// <summary>
    /// Applied to the active client now and remembered for later offline connections. An online
    /// connect overwrites it with its own timeout.
    /// </summary>
    public void SetTimeOut(float timeOut)
    {
        _keepAlive = timeOut;
        Active.SetKeepAlive(timeOut);
    }

    public bool SetRoomOpen(bool isOpen) => Active.SetRoomOpen(isOpen);

    public void DestroyAll()
    {
    }

    private void OnEvent(RoomEvent roomEvent) => _messageSubject.OnNext(roomEvent);

    // ---- inner workings ----

    // internal: tests raise raw events through the live room client, as a peer with its own code would
    internal IRoomClient Active => _offlineMode || _online is null ? _offline : _online;

    private void SwitchOffline()
    {
        // Once the flag below is set, the online client's callbacks are filtered out, so a
        // disconnect reported after the switch does not reach DisconnectObservable.
        if (!_offlineMode) DropOnline();
        _offlineMode = true;
        // every switch on raises the local master connection, so a waiting SetOfflineMode completes
        _offline.ConnectAsync(_offline.NickName, _keepAlive).Forget("offline master connection");
    }

    /// <summary>
    /// A pending drop matters only while the online client is active; offline, connects and
    /// IsConnected ignore it.
    /// </summary>
    private bool IsDroppingOnline => _onlineDrop is not null && ReferenceEquals(Active, _online);

    private async Task<bool> ConnectAfterDropAsync(Task dropped, string userId, string nickName, float timeout)
    {
        await dropped;
        // Starts over with a full Connect, which picks the active client afresh: if the game went
        // offline during the wait, the offline client is connected.
        return await Connect(userId, nickName, timeout);
    }

    // The online client reports its disconnect on the next drain; until then it must not count as connected, and a
    // connect waits until the client has finished with the old connection.
    private void DropOnline()
    {
        if (_online is null) return;
        // Marked only when a connection exists or is being made, since otherwise no disconnect
        // report might come to end the wait. A second drop before the report keeps the same
        // source, so connects already waiting on it are released too.
        if (_online.IsConnected || _onlineConnect is { IsCompleted: false }) _onlineDrop ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _online.Disconnect();
    }

    /// <summary>
    /// The field is cleared before the source completes, so the resumed Connect no longer sees a
    /// drop and does not wait again. A disconnect nobody asked for finds null and changes nothing.
    /// </summary>
    private void EndOnlineDrop()
    {
        var drop = _onlineDrop;
        _onlineDrop = null;
        drop?.TrySetResult();
    }

    private void SwitchOnline()
    {
        if (!_offlineMode) return;
        _offlineMode = false;
        // the offline room goes without callbacks
        NewOfflineClient();
    }

    private void NewOfflineClient()
    {
        // The name is read before the old client is disposed and carried over. On the first call,
        // from Initialize, there is no old client, hence the null checks.
        var nickName = _offline?.NickName ?? "";
        var userId = _services?.UserId ?? "";
        // Unsubscribed before the client is disposed, so nothing raised during disposal reaches
        // the handlers.
        _offlineSubscription?.Dispose();
        _offline?.Dispose();
        _offline = new OfflineRoomClient(_mainThread, userId) { NickName = nickName };
        _offlineSubscription = Listen(_offline);
    }

    /// <summary>
    /// Common path of the lobby, join and create calls. The slot is filled before the call so that
    /// an immediate callback finds it; an instant false is logged and returned, and anything else
    /// completes by callback or through Mirror.
    /// </summary>
    private Task<bool> Request(ref TaskCompletionSource<bool>? slot, Func<IRoomClient, Task<bool>> call, string warning)
    {
        var source = slot = new TaskCompletionSource<bool>();
        var started = call(Active);
        if (IsRefused(started))
        {
            Log.Warning(warning);
            return Task.FromResult(false);
        }
        Mirror(started, source);
        return source.Task;
    }

    /// <summary>
    /// Unlike Request, it does not pass on the client's success, only its failure. Were success
    /// mirrored, LeaveRoomUntilConnectedMaster could complete when the room is left, before the
    /// master connection is back.
    /// </summary>
    private Task<bool> Leave(ref TaskCompletionSource<bool>? slot, string warning)
    {
        var source = slot = new TaskCompletionSource<bool>();
        var started = Active.LeaveRoomAsync();
        if (IsRefused(started))
        {
            Log.Warning(warning);
            return Task.FromResult(false);
        }
        if (_friends() is { } friends) friends.tempPlayersInRoom = [];
        FailWhenClientFails(started, source);
        return source.Task;
    }

    /// <summary>
    /// Looks only at a task that has already finished, so Result cannot block. A faulted or
    /// cancelled task does not count as refused; the continuation turns it into false.
    /// </summary>
    private static bool IsRefused(Task<bool> started) => started.IsCompletedSuccessfully && !started.Result;

    // The client completes after raising its callback, so this only settles what no callback did (already connected).
    private static void Mirror(Task<bool> started, TaskCompletionSource<bool> source) =>
        started.ContinueWith(static (t, state) => ((TaskCompletionSource<bool>)state!).TrySetResult(t.IsCompletedSuccessfully && t.Result),
            source, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    // A refusal by the server, a drop or a newer operation ends the client's operation with false; so does this one.
    private static void FailWhenClientFails(Task<bool> started, TaskCompletionSource<bool> source) =>
        started.ContinueWith(static (t, state) =>
        {
            if (!t.IsCompletedSuccessfully || !t.Result) ((TaskCompletionSource<bool>)state!).TrySetResult(false);
        }, source, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>
    /// Leaves the room and lobby if needed, then joins the default lobby. Leaving a room raises
    /// another master connection and so a second run of this method, which is why state is checked
    /// again after the awaits.
    /// </summary>
    private async Task ReturnToLobbyAsync()
    {
        if (_offlineMode) return;
        if (IsLobbyKeepingLayerOpen()) return;
        if (InRoom) await LeaveRoom();
        if (InLobby) await LeaveLobby();
        if (InLobby || _offlineMode) return;
        // a join already under way (from the leave's own master connection) is the one to wait for
        var pending = _joinLobbySource is { Task.IsCompleted: false } joining ? joining.Task : JoinLobby();
        // The flags are read after the wait. A failed join puts the game offline only if it is
        // still online and no other join has reached the lobby meanwhile.
        if (!await pending && !_offlineMode && !InLobby) _gameService().IsOfflineMode = true;
    }

    private bool IsLobbyKeepingLayerOpen()
    {
        // With no UI controller or no layer yet, nothing can be open, so the return to the lobby
        // goes ahead.
        if (_uiController()?.Layer is not { } layers) return false;
        foreach (var isOpened in _lobbyKeepingLayers)
            if ((bool)isOpened.Invoke(layers, null)!) return true;
        return false;
    }

    /// <summary>
    /// Missing and null values give default, but the type must match, since unboxing does not
    /// convert: a stored byte 3 read as int throws instead of giving 3.
    /// </summary>
    private static T? Read<T>(PropertyTable table, string propertyName)
    {
        if (!table.TryGetValue(propertyName, out var value) || value is null) return default;
        if (value is T typed) return typed;
        throw new InvalidCastException($"Property {propertyName} holds a {value.GetType().Name}, not a {typeof(T).Name}");
    }

    private IDisposable Listen(IRoomClient client)
    {
        // Evaluated for each event, not once at subscription, so switching clients takes effect
        // without subscribing again.
        var isActive = () => ReferenceEquals(client, Active);
        return Disposable.Combine(
            client.LeftRoom.Where(_ => isActive()).Subscribe(_ => OnLeftRoom()),
            client.MasterClientSwitched.Where(_ => isActive()).Subscribe(OnMasterClientSwitched),
            client.CreateRoomFailed.Where(_ => isActive()).Subscribe(OnCreateRoomFailed),
            client.JoinRoomFailed.Where(_ => isActive()).Subscribe(_ => OnJoinRoomFailed()),
            client.CreatedRoom.Where(_ => isActive()).Subscribe(_ => OnCreatedRoom()),
            client.JoinedLobby.Where(_ => isActive()).Subscribe(_ => OnJoinedLobby()),
            client.LeftLobby.Where(_ => isActive()).Subscribe(_ => OnLeftLobby()),
            client.Disconnected.Where(_ => isActive()).Subscribe(OnDisconnected),
            client.RoomListUpdated.Where(_ => isActive()).Subscribe(OnRoomListUpdate),
            client.JoinedRoom.Where(_ => isActive()).Subscribe(_ => OnJoinedRoom()),
            client.PlayerEntered.Where(_ => isActive()).Subscribe(OnPlayerEnteredRoom),
            client.PlayerLeft.Where(_ => isActive()).Subscribe(OnPlayerLeftRoom),
            client.JoinRandomFailed.Where(_ => isActive()).Subscribe(_ => OnJoinRandomFailed()),
            client.ConnectedToMaster.Where(_ => isActive()).Subscribe(_ => OnConnectedToMaster()),
            client.RoomPropertiesUpdated.Where(_ => isActive()).Subscribe(OnRoomPropertiesUpdate),
            client.PlayerPropertiesUpdated.Where(_ => isActive()).Subscribe(OnPlayerPropertiesUpdate),
            client.EventReceived.Where(_ => isActive()).Subscribe(OnEvent));
    }

    protected override void OnDestroy()
    {
        // Subscriptions go before the clients, so callbacks raised while a client is disposed do
        // not reach a destroyed object.
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
        _offlineSubscription?.Dispose();
        _online?.Dispose();
        _offline?.Dispose();
    }
}
