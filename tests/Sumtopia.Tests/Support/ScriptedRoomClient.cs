using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A room client whose answers the test decides: it records requests and raises the callbacks the test asks for,
/// on the main-thread context like the real clients.
/// </summary>
public sealed class ScriptedRoomClient(SynchronizationContext mainThread) : RoomClientBase(mainThread, null)
{
    public List<string> Requests { get; } = [];

    public RoomOptions? LastRoomOptions { get; private set; }

    /// <summary>What the lobby join does: true joins on the next drain, false refuses at once, null leaves it pending.</summary>
    public bool? JoinLobbyAnswer { get; set; } = true;

    private bool connecting;

    public override bool IsOffline => false;

    public override Task<bool> ConnectAsync(string nickName, float keepAliveSeconds)
    {
        Requests.Add("connect");
        NickName = nickName;
        connecting = true;
        return Begin(Slot.Connect).Task;
    }

    /// <summary>Reaches the master server, as after a connect or a reconnection.</summary>
    public void RaiseConnectedToMaster() => Post(() =>
    {
        connecting = false;
        ApplyConnectedToMaster();
    });

    /// <summary>Answers a lobby join left pending.</summary>
    public void RaiseJoinedLobby() => Post(() => ApplyJoinedLobby([]));

    /// <summary>Delivers a lobby room-list update (only while in the lobby, like the real client).</summary>
    public void RaiseRoomList(params RoomInfo[] rooms) => Post(() => ApplyRoomList(rooms));

    /// <summary>False makes a room creation fail at once; none leaves it pending.</summary>
    public bool? CreateRoomAnswer { get; set; }

    public void RaiseDisconnected(DisconnectCause cause) => Post(() => ApplyDisconnected(cause));

    public override void Disconnect()
    {
        Requests.Add("disconnect");
        // like the real client: a connection that is up or under way reports its end on the next drain
        if (IsConnected || connecting) RaiseDisconnected(DisconnectCause.ClientRequest);
        connecting = false;
    }

    public override void SetKeepAlive(float seconds) => Requests.Add("keep-alive " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override Task<bool> JoinLobbyAsync()
    {
        Requests.Add("join lobby");
        if (JoinLobbyAnswer == false) return Task.FromResult(false);
        var operation = Begin(Slot.JoinLobby);
        if (JoinLobbyAnswer == true) Post(() => ApplyJoinedLobby([]));
        return operation.Task;
    }

    public override Task<bool> LeaveLobbyAsync()
    {
        Requests.Add("leave lobby");
        if (!InLobby) return Task.FromResult(false);
        var operation = Begin(Slot.LeaveLobby);
        Post(ApplyLeftLobby);
        return operation.Task;
    }

    public override Task<bool> CreateRoomAsync(string? roomName, RoomOptions options)
    {
        Requests.Add("create " + roomName);
        LastRoomOptions = options;
        if (CreateRoomAnswer == false) return Task.FromResult(false);
        return Begin(Slot.CreateRoom).Task;
    }

    public override Task<bool> JoinRoomAsync(string roomName) => Refuse("join " + roomName);

    public override Task<bool> JoinOrCreateRoomAsync(string roomName, RoomOptions options) => Refuse("join or create " + roomName);

    public override Task<bool> JoinRandomRoomAsync(PropertyTable? expectedProperties, byte expectedMaxPlayers) => Refuse("join random");

    public override Task<bool> LeaveRoomAsync() => Refuse("leave room");

    public override bool SetRoomProperties(PropertyTable changes) => false;

    public override bool SetPlayerProperties(PropertyTable changes)
    {
        LocalPlayer.CustomProperties.Merge(changes);
        return true;
    }

    public override bool SetRoomOpen(bool isOpen) => false;

    public override bool SetRoomVisible(bool isVisible) => false;

    public override bool RaiseEvent(byte code, object? content, ReceiverGroup receivers, bool reliable) => false;

    private Task<bool> Refuse(string request)
    {
        Requests.Add(request);
        return Task.FromResult(false);
    }
}
