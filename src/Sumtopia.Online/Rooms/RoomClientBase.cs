/*
 * Keeps the connection, lobby and room state of a client, publishes changes on R3 subjects and
 * resolves the tasks that callers await. An operation starts with Begin, which parks its
 * completion source in the slot of its kind; the matching Apply method or one of the Complete
 * overloads resolves it. Post defers work to the main thread and drops it once the client is
 * disposed. A continuation can run inside the call that completes its task, so the methods update
 * slots and state before they complete anything.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;
using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// State, callback streams and pending operations shared by the online and the offline client.
/// Everything here runs on the main thread: the Apply methods are only called from callbacks posted to it.
/// </summary>
public abstract class RoomClientBase : IRoomClient
{
    private readonly SynchronizationContext mainThread;
    /// <summary>
    /// Indexed by the number of the Slot value, so those values must run from 0 without gaps. A
    /// null entry means that no operation of that kind waits.
    /// </summary>
    private readonly TaskCompletionSource<bool>?[] slots = new TaskCompletionSource<bool>?[Enum.GetValues<Slot>().Length];
    private readonly Subject<Unit> connectedToMaster = new();
    private readonly Subject<DisconnectCause> disconnected = new();
    private readonly Subject<Unit> joinedLobby = new();
    private readonly Subject<Unit> leftLobby = new();
    private readonly Subject<IReadOnlyList<RoomInfo>> roomListUpdated = new();
    private readonly Subject<Unit> createdRoom = new();
    private readonly Subject<RoomOperationFailure> createRoomFailed = new();
    private readonly Subject<Unit> joinedRoom = new();
    private readonly Subject<RoomOperationFailure> joinRoomFailed = new();
    private readonly Subject<RoomOperationFailure> joinRandomFailed = new();
    private readonly Subject<Unit> leftRoom = new();
    private readonly Subject<RoomPlayer> playerEntered = new();
    private readonly Subject<RoomPlayer> playerLeft = new();
    private readonly Subject<PropertyTable> roomPropertiesUpdated = new();
    private readonly Subject<PlayerPropertiesUpdate> playerPropertiesUpdated = new();
    private readonly Subject<RoomPlayer> masterClientSwitched = new();
    private readonly Subject<RoomEvent> eventReceived = new();
    /// <summary>
    /// Null outside a room. InRoom, IsMasterClient and PlayerList are all derived from this field,
    /// so one assignment changes them together.
    /// </summary>
    private Room? currentRoom;
    /// <summary>
    /// Not null only from ApplyJoinedLobby until ReleaseRoomLists runs; room lists that arrive in
    /// between are queued here in order of arrival, behind the full list.
    /// </summary>
    private List<IReadOnlyList<RoomInfo>>? heldRoomLists;
    private bool disposed;

    protected RoomClientBase(SynchronizationContext mainThread, ILogger? logger)
    {
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        Logger = logger ?? NullLogger.Instance;
        // This one instance serves for the client's lifetime. ApplyJoinedRoom puts it into each
        // new room under a new actor number, so the nickname and the object reference outlast a
        // room.
        LocalPlayer = new RoomPlayer(-1, "", "", isLocal: true, new PropertyTable());
    }

    /// <summary>The kinds of pending operation; one of each kind can wait at a time.</summary>
    protected enum Slot
    {
        Connect,
        JoinLobby,
        LeaveLobby,
        JoinRoom,
        CreateRoom,
        LeaveRoom,
    }

    public bool IsConnected { get; private set; }

    public abstract bool IsOffline { get; }

    public bool InLobby { get; private set; }

    public bool InRoom => currentRoom is not null;

    public bool IsMasterClient => currentRoom is not null && currentRoom.MasterClientActorNumber == LocalPlayer.ActorNumber;

    public virtual string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value ?? "";
    }

    public RoomPlayer LocalPlayer { get; }

    public Room? CurrentRoom => currentRoom;

    /// <summary>
    /// Empty rather than null outside a room, so callers can enumerate it without a check.
    /// </summary>
    public IReadOnlyList<RoomPlayer> PlayerList => currentRoom?.Players ?? [];

    public Observable<Unit> ConnectedToMaster => connectedToMaster;

    public Observable<DisconnectCause> Disconnected => disconnected;

    public Observable<Unit> JoinedLobby => joinedLobby;

    public Observable<Unit> LeftLobby => leftLobby;

    public Observable<IReadOnlyList<RoomInfo>> RoomListUpdated => roomListUpdated;

    public Observable<Unit> CreatedRoom => createdRoom;

    public Observable<RoomOperationFailure> CreateRoomFailed => createRoomFailed;

    public Observable<Unit> JoinedRoom => joinedRoom;

    public Observable<RoomOperationFailure> JoinRoomFailed => joinRoomFailed;

    public Observable<RoomOperationFailure> JoinRandomFailed => joinRandomFailed;

    public Observable<Unit> LeftRoom => leftRoom;

    public Observable<RoomPlayer> PlayerEntered => playerEntered;

    public Observable<RoomPlayer> PlayerLeft => playerLeft;

    public Observable<PropertyTable> RoomPropertiesUpdated => roomPropertiesUpdated;

    public Observable<PlayerPropertiesUpdate> PlayerPropertiesUpdated => playerPropertiesUpdated;

    public Observable<RoomPlayer> MasterClientSwitched => masterClientSwitched;

    public Observable<RoomEvent> EventReceived => eventReceived;

    protected ILogger Logger { get; }

    public abstract Task<bool> ConnectAsync(string nickName, float keepAliveSeconds);

    public abstract void Disconnect();

    public abstract void SetKeepAlive(float seconds);

    public abstract Task<bool> JoinLobbyAsync();

    public abstract Task<bool> LeaveLobbyAsync();

    public abstract Task<bool> CreateRoomAsync(string? roomName, RoomOptions options);

    public abstract Task<bool> JoinRoomAsync(string roomName);

    public abstract Task<bool> JoinOrCreateRoomAsync(string roomName, RoomOptions options);

    public abstract Task<bool> JoinRandomRoomAsync(PropertyTable? expectedProperties, byte expectedMaxPlayers);

    public abstract Task<bool> LeaveRoomAsync();

    public abstract bool SetRoomProperties(PropertyTable changes);

    public abstract bool SetPlayerProperties(PropertyTable changes);

    public abstract bool SetRoomOpen(bool isOpen);

    public abstract bool SetRoomVisible(bool isVisible);

    public abstract bool RaiseEvent(byte code, object? content, ReceiverGroup receivers, bool reliable);

    public void Dispose()
    {
        // The flag is set before any cleanup, so a repeated or nested call returns here and
        // callbacks still queued by Post are dropped.
        if (disposed) return;
        disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        // Waiting callers get false instead of hanging. This comes before the subjects are
        // disposed, because a caller that resumes at once may still touch the streams.
        FailPending();
        foreach (var subject in new IDisposable[]
                 {
                     connectedToMaster, disconnected, joinedLobby, leftLobby, roomListUpdated, createdRoom, createRoomFailed, joinedRoom,
                     joinRoomFailed, joinRandomFailed, leftRoom, playerEntered, playerLeft, roomPropertiesUpdated, playerPropertiesUpdated,
                     masterClientSwitched, eventReceived,
                 })
            subject.Dispose();
    }

    /// <summary>Runs the action on the main thread, on its next drain.</summary>
    protected void Post(Action action)
    {
        mainThread.Post(static state =>
        {
            var (client, callback) = ((RoomClientBase, Action))state!;
            // Tested when the callback runs, not when it is posted, so work queued before Dispose
            // does nothing after it.
            if (!client.disposed) callback();
        }, (this, action));
    }

    /// <summary>Starts an operation of a kind; an older one of that kind completes with false.</summary>
    protected TaskCompletionSource<bool> Begin(Slot slot)
    {
        var older = slots[(int)slot];
        var operation = new TaskCompletionSource<bool>();
        // The new operation takes the slot before the older one completes, since the older caller
        // may resume inside TrySetResult and must find the slot already taken over. With two joins
        // in a row, the first caller gets false and the second keeps waiting.
        slots[(int)slot] = operation;
        older?.TrySetResult(false);
        return operation;
    }

    /// <summary>Completes whichever operation waits in the slot.</summary>
    protected void Complete(Slot slot, bool result)
    {
        var operation = slots[(int)slot];
        // Emptied before the result is set: a resumed caller may begin the next operation of this
        // kind, and clearing afterwards would erase it.
        slots[(int)slot] = null;
        operation?.TrySetResult(result);
    }

    /// <summary>Completes this operation, and frees its slot when it still holds it.</summary>
    protected void Complete(TaskCompletionSource<bool> operation, Slot slot, bool result)
    {
        // A late answer to a replaced operation must not free the slot of its successor.
        // TrySetResult then changes nothing, because Begin has already completed the older one
        // with false.
        if (slots[(int)slot] == operation) slots[(int)slot] = null;
        operation.TrySetResult(result);
    }

    /// <summary>
    /// False once the operation was completed through its slot or replaced by a newer Begin, which
    /// tells a late answer from a current one.
    /// </summary>
    protected bool IsPending(TaskCompletionSource<bool> operation, Slot slot) => slots[(int)slot] == operation;

    protected void FailPending()
    {
        foreach (var slot in Enum.GetValues<Slot>()) Complete(slot, false);
    }

    // The Apply methods change the state first, then raise the callback, then complete the waiting operation,
    // so an awaiting caller resumes with the state and the callbacks already in place.

    protected void ApplyConnectedToMaster()
    {
        IsConnected = true;
        connectedToMaster.OnNext(Unit.Default);
        Complete(Slot.Connect, true);
    }

    protected void ApplyDisconnected(DisconnectCause cause)
    {
        var wasConnected = IsConnected;
        IsConnected = false;
        InLobby = false;
        // Clears the room without raising LeftRoom; on a lost connection, listeners hear only
        // Disconnected.
        LeaveCurrentRoom();
        Logger.LogInformation("OnDisconnected: {Cause}", cause);
        // Raised for a lost connection and for a connect attempt that failed, but not when neither
        // existed. The slot has to be read before FailPending empties it.
        if (wasConnected || slots[(int)Slot.Connect] is not null) disconnected.OnNext(cause);
        FailPending();
    }

    /// <summary>
    /// Joined the lobby; the full room list follows on the next drain, after the awaiting caller has resumed.
    /// Changes that arrive meanwhile wait behind it, so they are never overwritten by the older full list.
    /// </summary>
    protected void ApplyJoinedLobby(IReadOnlyList<RoomInfo> fullList)
    {
        InLobby = true;
        // Set before the callback and the completion, so a room list applied from inside either
        // one is already held back.
        heldRoomLists = [fullList];
        joinedLobby.OnNext(Unit.Default);
        Complete(Slot.JoinLobby, true);
        Post(ReleaseRoomLists);
    }

    protected void ApplyRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        // Lists that arrive after leaving the lobby or entering a room are dropped.
        if (!InLobby) return;
        if (heldRoomLists is not null) heldRoomLists.Add(rooms);
        else roomListUpdated.OnNext(rooms);
    }

    protected void ApplyLeftLobby()
    {
        InLobby = false;
        leftLobby.OnNext(Unit.Default);
        Complete(Slot.LeaveLobby, true);
    }

    protected void ApplyJoinedRoom(Room room, int localActorNumber, bool created)
    {
        // Entering a room ends the stay in the lobby without a LeftLobby callback.
        InLobby = false;
        // The number is assigned before Add, so the room receives the player under its number in
        // this room.
        LocalPlayer.ActorNumber = localActorNumber;
        room.Add(LocalPlayer);
        currentRoom = room;
        // A join that made the room raises CreatedRoom and then JoinedRoom, and completes both
        // slots; a slot in which nothing waits is simply skipped.
        if (created)
        {
            createdRoom.OnNext(Unit.Default);
            Complete(Slot.CreateRoom, true);
        }
        joinedRoom.OnNext(Unit.Default);
        Complete(Slot.JoinRoom, true);
    }

    /// <summary>
    /// Takes the operation itself and not only its kind, so a late failure cannot complete a newer
    /// create that has taken the slot.
    /// </summary>
    protected void ApplyCreateFailed(TaskCompletionSource<bool> operation, RoomOperationFailure failure)
    {
        createRoomFailed.OnNext(failure);
        Complete(operation, Slot.CreateRoom, false);
    }

    /// <summary>
    /// Random and named joins share the JoinRoom slot, so starting one replaces the other; only the
    /// failure stream differs.
    /// </summary>
    protected void ApplyJoinFailed(TaskCompletionSource<bool> operation, RoomOperationFailure failure, bool random)
    {
        (random ? joinRandomFailed : joinRoomFailed).OnNext(failure);
        Complete(operation, Slot.JoinRoom, false);
    }

    /// <summary>Left the room; "connected to master" follows on the next drain.</summary>
    protected void ApplyLeftRoom()
    {
        // A repeated call stops here, so LeftRoom is raised once per stay.
        if (currentRoom is null) return;
        LeaveCurrentRoom();
        leftRoom.OnNext(Unit.Default);
        Complete(Slot.LeaveRoom, true);
        Post(() =>
        {
            // Checked again at the drain: by then the connection may be gone, or the caller that
            // resumed from leaving may already be in another room.
            if (IsConnected && !InRoom) connectedToMaster.OnNext(Unit.Default);
        });
    }

    protected void ApplyPlayerEntered(RoomPlayer player)
    {
        // A second entry with a known actor number is ignored, so a player is neither listed nor
        // announced twice.
        if (currentRoom is null || currentRoom.GetPlayer(player.ActorNumber) is not null) return;
        currentRoom.Add(player);
        playerEntered.OnNext(player);
    }

    protected void ApplyPlayerLeft(int actorNumber)
    {
        var player = currentRoom?.GetPlayer(actorNumber);
        // Unknown numbers are ignored, and so is the local player, whose own departure goes
        // through ApplyLeftRoom.
        if (player is null || player.IsLocal) return;
        // Removed before the callback, so listeners see the room without the player but still
        // receive the object with its name and number.
        currentRoom!.Remove(player);
        playerLeft.OnNext(player);
    }

    protected void ApplyMasterSwitched(int actorNumber)
    {
        var player = currentRoom?.GetPlayer(actorNumber);
        if (player is null) return;
        currentRoom!.SetMaster(actorNumber);
        Logger.LogInformation("New master client: {NickName}", player.NickName);
        masterClientSwitched.OnNext(player);
    }

    protected void ApplyRoomProperties(PropertyTable changes)
    {
        if (currentRoom is null) return;
        currentRoom.CustomProperties.Merge(changes);
        // Listeners get only the changes; the merged table is on CurrentRoom.
        roomPropertiesUpdated.OnNext(changes);
    }

    protected void ApplyPlayerProperties(int actorNumber, PropertyTable changes)
    {
        var player = currentRoom?.GetPlayer(actorNumber);
        if (player is null) return;
        player.CustomProperties.Merge(changes);
        playerPropertiesUpdated.OnNext(new PlayerPropertiesUpdate(player, changes));
    }

    /// <summary>
    /// Changes the room without raising a callback, so interested code has to read the flags from
    /// CurrentRoom.
    /// </summary>
    protected void ApplyRoomFlags(bool isOpen, bool isVisible)
    {
        if (currentRoom is null) return;
        currentRoom.IsOpen = isOpen;
        currentRoom.IsVisible = isVisible;
    }

    protected void ApplyEvent(RoomEvent roomEvent)
    {
        if (currentRoom is not null) eventReceived.OnNext(roomEvent);
    }

    /// <summary>Encodes a property table for sending; null and false when it is larger than the cap (logged).</summary>
    protected byte[]? EncodeForSending(PropertyTable changes, int cap, string what)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var bytes = ValueCodec.EncodeTable(changes);
        // The cap itself is still allowed: with a cap of 16384, a table of 16384 bytes is returned
        // and one of 16385 is logged and refused.
        if (bytes.Length <= cap) return bytes;
        Logger.LogWarning("Not sent: {What} of {Bytes} bytes, the cap is {Cap}", what, bytes.Length, cap);
        return null;
    }

    private void ReleaseRoomLists()
    {
        var held = heldRoomLists;
        // Cleared before the loop, so a list that arrives from inside a handler is raised directly
        // instead of growing the collection being enumerated.
        heldRoomLists = null;
        // Two joins before one drain post two releases; the first delivers the lists held by the
        // later join and the second finds nothing.
        if (held is null) return;
        foreach (var rooms in held)
        {
            // Tested for each list, because a handler may leave the lobby or enter a room halfway
            // through.
            if (InLobby) roomListUpdated.OnNext(rooms);
        }
    }

    /// <summary>
    /// Raises nothing; the calling Apply method decides which callbacks follow. The nickname and
    /// custom properties of the local player stay.
    /// </summary>
    private void LeaveCurrentRoom()
    {
        if (currentRoom is null) return;
        currentRoom = null;
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsMasterClient = false;
    }
}
