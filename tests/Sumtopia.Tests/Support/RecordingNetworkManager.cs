/*
 * Plays the network side of a room inside a test. The constructor seats the players, Receive
 * pushes events to the subscribers of MessageObservable, and SendMessage only logs to Sent, so
 * nothing sent comes back unless the test feeds it in. Leaving takes two calls:
 * LeaveRoomUntilConnectedMaster hands out a pending task and CompleteLeave settles it, emptying
 * CurrentRoom on success. The other observables never emit, and calls that connect, join or change
 * properties throw NotSupportedException, so code that strays into them fails at the call.
 */
using R3;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A network manager without a room service: a room of numbered players, events fed in by the test, every send
/// recorded. Leaving the room is answered by the test through <see cref="CompleteLeave"/>.
/// </summary>
public sealed class RecordingNetworkManager : INetworkManager
{
    private readonly Subject<RoomEvent> messages = new();
    /// <summary>
    /// Null until the first leave request; holds the task source of the latest one.
    /// </summary>
    private TaskCompletionSource<bool>? leave;

    /// <summary>A room of players with actor numbers 1 to <paramref name="players"/>; the local one is <paramref name="local"/>, the master 1.</summary>
    public RecordingNetworkManager(int players = 2, int local = 1)
    {
        CurrentRoom = new Room("room", 4, true, true, new PropertyTable());
        for (var actor = 1; actor <= players; actor++)
        {
            var player = new RoomPlayer(actor, "user" + actor, "Player" + actor, actor == local, new PropertyTable());
            CurrentRoom.Add(player);
            if (actor == local) LocalPlayer = player;
        }
        // Reached when local matches no seat, as with players 2 and local 3: the local player is
        // then actor -1, is missing from PlayerList and is not the master.
        LocalPlayer ??= new RoomPlayer(-1, "local", "Local", true, new PropertyTable());
        // Actor 1 is master whoever is local, so local: 2 gives a test a client that is not the
        // master.
        CurrentRoom.SetMaster(1);
    }

    public List<(MsgIds Code, object? Content, ReceiverGroup Receivers, bool Reliable)> Sent { get; } = [];

    public int LeaveCalls { get; private set; }

    public Room? CurrentRoom { get; private set; }

    public RoomPlayer LocalPlayer { get; }

    /// <summary>
    /// Builds a new array on each read and is empty once the room has been left.
    /// </summary>
    public RoomPlayer[] PlayerList => CurrentRoom?.Players.ToArray() ?? [];

    public bool InRoom => CurrentRoom != null;

    /// <summary>
    /// Without a room the left side is null, which equals no actor number, so this turns false
    /// after a completed leave.
    /// </summary>
    public bool IsMasterClient => CurrentRoom?.MasterClientActorNumber == LocalPlayer.ActorNumber;

    public bool IsConnected => true;

    public bool InLobby => false;

    public string NickName { get => LocalPlayer.NickName; set => throw new NotSupportedException(); }

    public bool OfflineMode { get; set; }

    public Observable<RoomEvent> MessageObservable => messages;

    /// <summary>Delivers a received event as the room service would, on the calling thread.</summary>
    public void Receive(byte code, int sender, object? content) => messages.OnNext(new RoomEvent(code, sender, content));

    /// <summary>
    /// Narrows to the byte overload, which tests can call directly with a code that MsgIds does not
    /// define.
    /// </summary>
    public void Receive(MsgIds code, int sender, object? content) => Receive((byte)code, sender, content);

    /// <summary>
    /// Needs a room. IsMasterClient follows on its next read, but no event announces the switch, as
    /// MasterClientSwitchedObservable never emits.
    /// </summary>
    public void SwitchMaster(int actorNumber) => CurrentRoom!.SetMaster(actorNumber);

    public bool SendMessage(MsgIds msgId, object? content, ReceiverGroup receiverGroup, bool isReliability)
    {
        // Keeps the content reference itself, so a later change to that object shows in the
        // recorded entry.
        Sent.Add((msgId, content, receiverGroup, isReliability));
        return true;
    }

    public Task<bool> LeaveRoomUntilConnectedMaster()
    {
        LeaveCalls++;
        leave = new TaskCompletionSource<bool>();
        return leave.Task;
    }

    public void CompleteLeave(bool result)
    {
        // The room goes before the result is set, because SetResult can run the awaiting code
        // synchronously and that code must already see InRoom as false. A false result keeps the
        // room.
        if (result) CurrentRoom = null;
        // Valid once per leave request: with none made there is no source to complete, and a
        // second completion of the same one throws.
        leave!.SetResult(result);
    }

    public Observable<RoomPlayer> PlayerEnterRoomObservable => Observable.Never<RoomPlayer>();

    public Observable<RoomPlayer> PlayerLeaveRoomObservable => Observable.Never<RoomPlayer>();

    public Observable<PropertyTable> RoomPropertiesUpdateObservable => Observable.Never<PropertyTable>();

    public Observable<PlayerPropertiesUpdate> PlayerPropertiesUpdateObservable => Observable.Never<PlayerPropertiesUpdate>();

    public Observable<RoomPlayer> MasterClientSwitchedObservable => Observable.Never<RoomPlayer>();

    public Observable<Unit> PlayerListChangedObservable => Observable.Never<Unit>();

    public Observable<IReadOnlyList<RoomInfo>> RoomListUpdateObservable => Observable.Never<IReadOnlyList<RoomInfo>>();


    public IReadOnlyList<RoomInfo> LobbyRooms => [];

    public Observable<DisconnectCause> DisconnectObservable => Observable.Never<DisconnectCause>();

    public RoomPlayer? GetPlayer(int actorNumber) => CurrentRoom?.GetPlayer(actorNumber);

    public Task<bool> Connect(string userId, string nickName, float timeout) => throw new NotSupportedException();

    public void Disconnect() => throw new NotSupportedException();

    public void SetPlayerProperties(PropertyTable properties) => throw new NotSupportedException();

    public RoomPlayer? GetPlayer(string userId) => throw new NotSupportedException();

    public T? GetPlayerProperty<T>(string userId, string propertyName) => throw new NotSupportedException();

    public Task<bool> JoinLobby(TypedLobby? lobby = null) => throw new NotSupportedException();

    public Task<bool> JoinLobby(string lobbyName) => throw new NotSupportedException();

    public Task<bool> LeaveLobby() => throw new NotSupportedException();

    public Task<bool> JoinOrCreateRoom(string roomName, RoomOptions options) => throw new NotSupportedException();

    public Task<bool> CreateRoom(string roomName, RoomOptions options) => throw new NotSupportedException();

    public Task<bool> JoinRoom(string roomName) => throw new NotSupportedException();

    public Task<bool> JoinRandomRoom(PropertyTable? expectedCustomRoomProperties, byte expectedMaxPlayers) => throw new NotSupportedException();

    public Task<bool> LeaveRoom() => throw new NotSupportedException();

    public void SetRoomProperties(PropertyTable properties) => throw new NotSupportedException();

    public T? GetRoomProperty<T>(string propertyName) => throw new NotSupportedException();

    public int GetPlayerIndex(string userId) => throw new NotSupportedException();

    public int GetPlayerIndex(int actorNumber) => throw new NotSupportedException();

    public Task<bool> SetOfflineMode() => throw new NotSupportedException();

    /// <summary>The last background time-out set, if any.</summary>
    public float? TimeOut { get; private set; }

    public void SetTimeOut(float timeOut) => TimeOut = timeOut;

    public bool SetRoomOpen(bool isOpen) => throw new NotSupportedException();

    public void DestroyAll() => throw new NotSupportedException();
}
