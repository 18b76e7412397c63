namespace Sumtopia.Online.Rooms;

/// <summary>Path and method names of the room hub, shared by the server and the client (docs/protocol-rooms.md).</summary>
public static class RoomHubProtocol
{
    public const string Path = "/hubs/rooms";

    // client -> server
    public const string Hello = nameof(Hello);
    public const string SetNickName = nameof(SetNickName);
    public const string SetKeepAlive = nameof(SetKeepAlive);
    public const string KeepAlive = nameof(KeepAlive);
    public const string JoinLobby = nameof(JoinLobby);
    public const string LeaveLobby = nameof(LeaveLobby);
    public const string CreateRoom = nameof(CreateRoom);
    public const string JoinRoom = nameof(JoinRoom);
    public const string JoinOrCreateRoom = nameof(JoinOrCreateRoom);
    public const string JoinRandomRoom = nameof(JoinRandomRoom);
    public const string LeaveRoom = nameof(LeaveRoom);
    public const string SetRoomProperties = nameof(SetRoomProperties);
    public const string SetPlayerProperties = nameof(SetPlayerProperties);
    public const string SetRoomFlags = nameof(SetRoomFlags);
    public const string RaiseEvent = nameof(RaiseEvent);

    // server -> client, in one order per connection
    public const string LobbyJoined = nameof(LobbyJoined);
    public const string LobbyLeft = nameof(LobbyLeft);
    public const string RoomList = nameof(RoomList);
    public const string RoomJoined = nameof(RoomJoined);
    public const string RoomLeft = nameof(RoomLeft);
    public const string PlayerEntered = nameof(PlayerEntered);
    public const string PlayerLeft = nameof(PlayerLeft);
    public const string MasterSwitched = nameof(MasterSwitched);
    public const string RoomPropertiesChanged = nameof(RoomPropertiesChanged);
    public const string PlayerPropertiesChanged = nameof(PlayerPropertiesChanged);
    public const string RoomFlagsChanged = nameof(RoomFlagsChanged);
    public const string Event = nameof(Event);
    public const string Goodbye = nameof(Goodbye);

    /// <summary>Reason of <see cref="Goodbye"/> when the keep-alive time-out ran out.</summary>
    public const string GoodbyeTimedOut = "timeout";

    /// <summary>Largest encoded event content the server takes.</summary>
    public const int MaxEventBytes = 32 * 1024;

    /// <summary>Largest encoded property update the server takes in one call.</summary>
    public const int MaxPropertyBytes = 16 * 1024;

    /// <summary>At most this many players share a room.</summary>
    public const byte MaxPlayersPerRoom = 4;
}
