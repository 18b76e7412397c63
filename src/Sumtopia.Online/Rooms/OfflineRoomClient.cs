/*
 * Plays the server's part by calling the base class's Apply methods itself. Calls that return a
 * task either finish at once with false or begin an operation in a slot and post the callback that
 * settles it. Property changes and events go through the codec first, so what is applied is a copy
 * taken at the time of the call. Room flags, and player properties set outside a room, take effect
 * without a post. Open and FailJoin serve the four ways into a room.
 */
using Microsoft.Extensions.Logging;
using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// The room client without a server: one local room with the local player alone in it, always its master.
/// There is no lobby. Events to All and MasterClient come back on the next main-thread drain, Others reach nobody.
/// Values pass through the codec as they would online, so the same types (and only those) arrive.
/// </summary>
public sealed class OfflineRoomClient : RoomClientBase
{
    private const int LocalActorNumber = 1;

    public OfflineRoomClient(SynchronizationContext mainThread, string userId = "", ILogger? logger = null)
        : base(mainThread, logger)
    {
        LocalPlayer.UserId = userId ?? "";
    }

    public override bool IsOffline => true;

    /// <summary>Raises "connected to master" on the next drain, every time it is called.</summary>
    public override Task<bool> ConnectAsync(string nickName, float keepAliveSeconds)
    {
        NickName = nickName;
        // Begun before the callback is posted, so the callback finds an operation to complete.
        var operation = Begin(Slot.Connect);
        Post(ApplyConnectedToMaster);
        return operation.Task;
    }

    public override void Disconnect() => Post(() => ApplyDisconnected(DisconnectCause.ClientRequest));

    public override void SetKeepAlive(float seconds)
    {
    }

    public override Task<bool> JoinLobbyAsync() => Task.FromResult(false);

    public override Task<bool> LeaveLobbyAsync() => Task.FromResult(false);

    public override Task<bool> CreateRoomAsync(string? roomName, RoomOptions options) => Open(Slot.CreateRoom, roomName, options);

    /// <summary>
    /// With no room to find, this creates one just as CreateRoomAsync does; only the slot differs.
    /// </summary>
    public override Task<bool> JoinOrCreateRoomAsync(string roomName, RoomOptions options) => Open(Slot.JoinRoom, roomName, options);

    public override Task<bool> JoinRoomAsync(string roomName) => FailJoin(random: false);

    public override Task<bool> JoinRandomRoomAsync(PropertyTable? expectedProperties, byte expectedMaxPlayers) => FailJoin(random: true);

    public override Task<bool> LeaveRoomAsync()
    {
        if (!InRoom) return Task.FromResult(false);
        var operation = Begin(Slot.LeaveRoom);
        Post(ApplyLeftRoom);
        return operation.Task;
    }

    public override bool SetRoomProperties(PropertyTable changes)
    {
        // Encoding comes before the room check, so a table that cannot be sent is refused in or
        // out of a room.
        var bytes = EncodeForSending(changes, RoomHubProtocol.MaxPropertyBytes, "room properties");
        if (bytes is null || !InRoom) return false;
        var copy = ValueCodec.DecodeTable(bytes);
        Post(() => ApplyRoomProperties(copy));
        return true;
    }

    public override bool SetPlayerProperties(PropertyTable changes)
    {
        var bytes = EncodeForSending(changes, RoomHubProtocol.MaxPropertyBytes, "player properties");
        if (bytes is null) return false;
        var copy = ValueCodec.DecodeTable(bytes);
        // Outside a room the merge is immediate and can be read back at once; inside, it waits for
        // the drain as a server echo would.
        if (!InRoom) LocalPlayer.CustomProperties.Merge(copy);
        else Post(() => ApplyPlayerProperties(LocalActorNumber, copy));
        return true;
    }

    public override bool SetRoomOpen(bool isOpen)
    {
        if (CurrentRoom is not { } room) return false;
        // The flag that is not being changed is passed back with its present value, because
        // ApplyRoomFlags takes both.
        ApplyRoomFlags(isOpen, room.IsVisible);
        return true;
    }

    public override bool SetRoomVisible(bool isVisible)
    {
        if (CurrentRoom is not { } room) return false;
        ApplyRoomFlags(room.IsOpen, isVisible);
        return true;
    }

    public override bool RaiseEvent(byte code, object? content, ReceiverGroup receivers, bool reliable)
    {
        if (!Enum.IsDefined(receivers)) throw new ArgumentOutOfRangeException(nameof(receivers), receivers, "Unknown receiver group.");
        var bytes = ValueCodec.Encode(content);
        if (!InRoom) return false;
        if (bytes.Length > RoomHubProtocol.MaxEventBytes)
        {
            Logger.LogWarning("Not sent: event {Code} of {Bytes} bytes, the cap is {Cap}", code, bytes.Length, RoomHubProtocol.MaxEventBytes);
            return false;
        }
        // alone in the room: the local player is every receiver but the others
        if (receivers == ReceiverGroup.Others) return true;
        // All and MasterClient both end here, since the only player is also the master. Decoding
        // now gives handlers a copy that later changes to the content cannot reach.
        var roomEvent = new RoomEvent(code, LocalActorNumber, ValueCodec.Decode(bytes));
        Post(() => ApplyEvent(roomEvent));
        return true;
    }

    private Task<bool> Open(Slot slot, string? roomName, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsConnected || InRoom) return Task.FromResult(false);
        var properties = options.CustomProperties is null ? new PropertyTable() : ValueCodec.DecodeTable(ValueCodec.EncodeTable(options.CustomProperties));
        // A new room starts without null-valued keys: {a: 1, b: null} leaves only a. ToList ends
        // the enumeration before anything is removed from the table.
        foreach (var key in properties.Where(p => p.Value is null).Select(p => p.Key).ToList()) properties.Remove(key);
        var name = string.IsNullOrEmpty(roomName) ? Guid.NewGuid().ToString("N")[..8] : roomName;
        var operation = Begin(slot);
        Post(() =>
        {
            // Checked again because time passes before the drain: a room may have been entered, or
            // the operation may no longer be pending.
            if (InRoom || !IsPending(operation, slot)) return;
            var maxPlayers = options.MaxPlayers is 0 or > RoomHubProtocol.MaxPlayersPerRoom ? RoomHubProtocol.MaxPlayersPerRoom : options.MaxPlayers;
            var room = new Room(name, maxPlayers, options.IsOpen, options.IsVisible, properties);
            // Set before the join, because Room.Add compares each new player with the master's
            // number to set IsMasterClient.
            room.SetMaster(LocalActorNumber);
            ApplyJoinedRoom(room, LocalActorNumber, created: true);
        });
        return operation.Task;
    }

    private Task<bool> FailJoin(bool random)
    {
        if (!IsConnected || InRoom) return Task.FromResult(false);
        var operation = Begin(Slot.JoinRoom);
        // The requested name plays no part: a random join fails with NoMatchFound, a named one
        // with RoomNotFound.
        var failure = new RoomOperationFailure(random ? RoomError.NoMatchFound : RoomError.RoomNotFound, "No rooms exist offline.");
        Post(() => ApplyJoinFailed(operation, failure, random));
        return operation.Task;
    }
}
