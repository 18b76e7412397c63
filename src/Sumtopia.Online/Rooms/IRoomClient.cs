using R3;
using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// A client of the realtime room service, online (<see cref="RoomClient"/>) or on this device only (<see cref="OfflineRoomClient"/>).
/// Call it on the main thread. Every callback is posted to the main-thread context given to the client, and the state
/// properties change inside those callbacks, so they agree with the callback that is running.
/// Awaitable operations complete with true or false: false when refused, when the connection drops, or when a newer
/// operation of the same kind takes the slot. Nothing waits for ever.
/// </summary>
public interface IRoomClient : IDisposable
{
    /// <summary>On the master server, in the lobby or in a room.</summary>
    bool IsConnected { get; }

    bool IsOffline { get; }

    bool InLobby { get; }

    bool InRoom { get; }

    bool IsMasterClient { get; }

    /// <summary>The nickname the next room sees.</summary>
    string NickName { get; set; }

    RoomPlayer LocalPlayer { get; }

    Room? CurrentRoom { get; }

    /// <summary>The current room's players by actor number, ascending; empty outside a room.</summary>
    IReadOnlyList<RoomPlayer> PlayerList { get; }

    /// <summary>Raised when the master server is reached: after connecting and after every room left.</summary>
    Observable<Unit> ConnectedToMaster { get; }

    Observable<DisconnectCause> Disconnected { get; }

    Observable<Unit> JoinedLobby { get; }

    Observable<Unit> LeftLobby { get; }

    /// <summary>Each room-list update as it arrives: the whole list right after joining the lobby, then the changed entries.</summary>
    Observable<IReadOnlyList<RoomInfo>> RoomListUpdated { get; }

    Observable<Unit> CreatedRoom { get; }

    Observable<RoomOperationFailure> CreateRoomFailed { get; }

    Observable<Unit> JoinedRoom { get; }

    Observable<RoomOperationFailure> JoinRoomFailed { get; }

    Observable<RoomOperationFailure> JoinRandomFailed { get; }

    Observable<Unit> LeftRoom { get; }

    /// <summary>Another player entered the current room.</summary>
    Observable<RoomPlayer> PlayerEntered { get; }

    /// <summary>Another player left the current room.</summary>
    Observable<RoomPlayer> PlayerLeft { get; }

    /// <summary>The changed keys of the current room's custom properties, the local player's own changes included.</summary>
    Observable<PropertyTable> RoomPropertiesUpdated { get; }

    /// <summary>A player's changed keys, the local player's own changes included.</summary>
    Observable<PlayerPropertiesUpdate> PlayerPropertiesUpdated { get; }

    /// <summary>The new master client.</summary>
    Observable<RoomPlayer> MasterClientSwitched { get; }

    Observable<RoomEvent> EventReceived { get; }

    /// <summary>Connects with a nickname and the keep-alive time-out in seconds; true on the master server.</summary>
    Task<bool> ConnectAsync(string nickName, float keepAliveSeconds);

    void Disconnect();

    /// <summary>How long the server keeps this client while it sends nothing.</summary>
    void SetKeepAlive(float seconds);

    Task<bool> JoinLobbyAsync();

    Task<bool> LeaveLobbyAsync();

    /// <summary>Creates a room and enters it; a null or empty name lets the server make a unique one.</summary>
    Task<bool> CreateRoomAsync(string? roomName, RoomOptions options);

    Task<bool> JoinRoomAsync(string roomName);

    Task<bool> JoinOrCreateRoomAsync(string roomName, RoomOptions options);

    /// <summary>Joins an open, visible room with room to spare whose properties hold every expected entry (max players 0: any).</summary>
    Task<bool> JoinRandomRoomAsync(PropertyTable? expectedProperties, byte expectedMaxPlayers);

    Task<bool> LeaveRoomAsync();

    /// <summary>Merges the changes into the room's properties (null removes a key); false outside a room or when too large.</summary>
    bool SetRoomProperties(PropertyTable changes);

    /// <summary>Merges the changes into the local player's properties; outside a room they are kept and sent with the next join.</summary>
    bool SetPlayerProperties(PropertyTable changes);

    bool SetRoomOpen(bool isOpen);

    bool SetRoomVisible(bool isVisible);

    /// <summary>
    /// Sends an event to the room. Throws <see cref="ArgumentException"/> for a content type that cannot be carried;
    /// false outside a room or when the content is too large.
    /// </summary>
    bool RaiseEvent(byte code, object? content, ReceiverGroup receivers, bool reliable);
}
