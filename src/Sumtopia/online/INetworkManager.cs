using R3;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>
/// The game's one gateway to the room service: connection, lobby, rooms, custom properties and match events.
/// Awaitable operations complete with a success flag; a refused request is a logged warning and false.
/// </summary>
public interface INetworkManager
{
    bool IsConnected { get; }

    bool InLobby { get; }

    bool InRoom { get; }

    /// <summary>The current room's players by actor number, ascending: the same order on every client.</summary>
    RoomPlayer[] PlayerList { get; }

    RoomPlayer LocalPlayer { get; }

    Room? CurrentRoom { get; }

    bool IsMasterClient { get; }

    string NickName { get; set; }

    /// <summary>Rooms live on this device only; switching it on raises a local master connection.</summary>
    bool OfflineMode { get; set; }

    /// <summary>Another player entered the current room.</summary>
    Observable<RoomPlayer> PlayerEnterRoomObservable { get; }

    /// <summary>Another player left the current room.</summary>
    Observable<RoomPlayer> PlayerLeaveRoomObservable { get; }

    /// <summary>The changed keys of the current room's custom properties.</summary>
    Observable<PropertyTable> RoomPropertiesUpdateObservable { get; }

    /// <summary>A player's changed keys, the local player's own changes included.</summary>
    Observable<PlayerPropertiesUpdate> PlayerPropertiesUpdateObservable { get; }

    /// <summary>The new master client.</summary>
    Observable<RoomPlayer> MasterClientSwitchedObservable { get; }

    /// <summary>Never emits.</summary>
    Observable<Unit> PlayerListChangedObservable { get; }

    /// <summary>Every delivered event, the sender's own copies of All included.</summary>
    Observable<RoomEvent> MessageObservable { get; }

    /// <summary>Each lobby room-list update as delivered: the whole list after joining, then the changed entries.</summary>
    Observable<IReadOnlyList<RoomInfo>> RoomListUpdateObservable { get; }

    Observable<DisconnectCause> DisconnectObservable { get; }

    /// <summary>The lobby's rooms as merged from every update since the lobby was joined; empty outside the lobby.</summary>
    IReadOnlyList<RoomInfo> LobbyRooms { get; }

    /// <summary>True once the master server is reached, false when the client is disconnected first.</summary>
    Task<bool> Connect(string userId, string nickName, float timeout);

    /// <summary>Disconnects and puts the game offline.</summary>
    void Disconnect();

    bool SendMessage(MsgIds msgId, object? content, ReceiverGroup receiverGroup, bool isReliability);

    void SetPlayerProperties(PropertyTable properties);

    RoomPlayer? GetPlayer(string userId);

    RoomPlayer? GetPlayer(int actorNumber);

    /// <summary>The player's property as T, the default of T when the player or key is absent; another type throws.</summary>
    T? GetPlayerProperty<T>(string userId, string propertyName);

    /// <summary>Joins a lobby; null is the default lobby, the only one there is.</summary>
    Task<bool> JoinLobby(TypedLobby? lobby = null);

    Task<bool> JoinLobby(string lobbyName);

    Task<bool> LeaveLobby();

    Task<bool> JoinOrCreateRoom(string roomName, RoomOptions options);

    Task<bool> CreateRoom(string roomName, RoomOptions options);

    Task<bool> JoinRoom(string roomName);

    Task<bool> JoinRandomRoom(PropertyTable? expectedCustomRoomProperties, byte expectedMaxPlayers);

    Task<bool> LeaveRoom();

    /// <summary>Leaves the room and completes only when the master server is reached again.</summary>
    Task<bool> LeaveRoomUntilConnectedMaster();

    /// <summary>Merges the table into the current room's properties; nothing outside a room.</summary>
    void SetRoomProperties(PropertyTable properties);

    /// <summary>The room's property as T, the default of T outside a room or when absent; another type throws.</summary>
    T? GetRoomProperty<T>(string propertyName);

    int GetPlayerIndex(string userId);

    int GetPlayerIndex(int actorNumber);

    /// <summary>Switches offline and completes with the local master connection.</summary>
    Task<bool> SetOfflineMode();

    /// <summary>How long the server keeps the connection while the game sends nothing, in seconds.</summary>
    void SetTimeOut(float timeOut);

    /// <summary>Opens or closes the current room to joiners; reads back at once through <see cref="CurrentRoom"/>.</summary>
    bool SetRoomOpen(bool isOpen);

    /// <summary>Removes networked objects of the room; the game has none, so this does nothing.</summary>
    void DestroyAll();
}
