/*
 * Lets a developer send room-service requests by hand and read the answers in a short log. Button
 * clicks call the bench wrapper held in harness; results come back as events, which Hook
 * subscribes to and the On methods turn into log lines through Write. BenchScreen decides when
 * Hook and Unhook run, so harness can be null and the request methods then do nothing. Joining a
 * room as its only player also loads the race room scene.
 */
using System.Globalization;
using R3;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Online;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Dev;

/// <summary>
/// The lobby test scene: one button per room-service request and a log label. A player alone in the room it joins
/// loads the test race room; everything else only logs.
/// </summary>
public sealed partial class NetworkManager : BenchScreen
{
    public const int LogLines = 14;

    /// <summary>
    /// Filled in by the template's Bind step. The code here tolerates null for each of them, so the
    /// screen also works with parts of its interface absent.
    /// </summary>
    public Button? _connectBt, _disconnectBt, _joinRandomRoomBt, _getRoomListBt, _createRoomBt, _leaveRoomBt, _joinLobbyBt;
    public Label? _logText, _nickNameText;
    public RoomListController? _roomListController;
    public byte _maxPlayersPerRoom = 4;

    private readonly List<string> lines = [];
    /// <summary>
    /// Hook runs again when the screen is bound to another wrapper, but the click listeners stay on
    /// the buttons. This flag keeps them from being added twice, which would send each request
    /// twice.
    /// </summary>
    private bool buttonsBound;

    public IReadOnlyList<string> Lines => lines;

    /// <summary>
    /// The wrapper's events are paired with removals in Unhook. The Client subscriptions are tied
    /// to this node through AddTo instead and end with it, so they have no counterpart there.
    /// </summary>
    protected override void Hook(NetworkManager2 bench)
    {
        bench.ConnectMasterEvent += OnConnected;
        bench.DisconnectMasterEvent += OnDisconnected;
        bench.JoinedLobbyEvent += OnJoinedLobby;
        bench.LeaveLobbyEvent += OnLeftLobby;
        bench.JoinedRoomEvent += OnJoinedRoom;
        bench.LeaveRoomEvent += OnLeftRoom;
        bench.RoomListUpdateEvent += OnRoomList;
        bench.Client.JoinRoomFailed.Subscribe(this, (f, self) => self.Write(NetworkManager2.FailureLine("Join room failed", f))).AddTo(Node);
        bench.Client.JoinRandomFailed.Subscribe(this, (f, self) => self.Write(NetworkManager2.FailureLine("Join random room failed", f))).AddTo(Node);
        bench.Client.CreatedRoom.Subscribe(this, (_, self) => self.Write("Created room")).AddTo(Node);
        bench.Client.CreateRoomFailed.Subscribe(this, (f, self) => self.Write(NetworkManager2.FailureLine("Create room failed", f))).AddTo(Node);
        BindButtons();
    }

    public void Connect()
    {
        // The pattern fails both when there is no wrapper and when its client is already
        // connected, so a second click neither changes the shown name nor connects again.
        if (harness is not { Client.IsConnected: false }) return;
        var nickName = Utils.RandomName();
        if (_nickNameText != null) _nickNameText.Text = nickName;
        harness.ConnectToMaster(nickName);
    }

    public void CreateRoom() => harness?.CreateRoom(Utils.RandomName(), new RoomOptions { MaxPlayers = _maxPlayersPerRoom });

    public void LeaveRoom()
    {
        if (harness == null) return;
        if (harness.Client.InRoom) harness.LeaveRoom();
        else Write("Not in room");
    }

    public void JoinLobby()
    {
        if (harness == null) return;
        // When already in the lobby no request is sent; the same line that the joined event would
        // write is logged directly.
        if (harness.Client.InLobby) Write("Joined lobby");
        else harness.JoinLobby();
    }

    public void Write(string line)
    {
        Log.Info(line);
        lines.Add(line);
        // Each call adds one line, so removing one is enough to hold the limit: the 15th line
        // pushes out the first.
        if (lines.Count > LogLines) lines.RemoveAt(0);
        if (_logText != null) _logText.Text = string.Join("\n", lines);
    }

    private void BindButtons()
    {
        if (buttonsBound) return;
        buttonsBound = true;
        _connectBt?.OnClick.AddListener(Connect);
        // The listeners read harness at the time of the click, so after a new Bind they act on the
        // new wrapper without being added again.
        _disconnectBt?.OnClick.AddListener(() => harness?.Disconnect());
        _joinRandomRoomBt?.OnClick.AddListener(() => harness?.JoinRandomRoom(null, 0));
        // the list arrives by itself in the lobby; the button asks for nothing
        _getRoomListBt?.OnClick.AddListener(() => { });
        _createRoomBt?.OnClick.AddListener(CreateRoom);
        _leaveRoomBt?.OnClick.AddListener(LeaveRoom);
        _joinLobbyBt?.OnClick.AddListener(JoinLobby);
    }

    private void OnConnected(object? sender, EventArgs e) => Write("Connected to master");

    private void OnDisconnected(object? sender, DisconnectCause cause) =>
        Write(string.Format(CultureInfo.InvariantCulture, "Disconnected from server: {0}", cause));

    private void OnJoinedLobby(object? sender, EventArgs e) => Write("Joined lobby");

    private void OnLeftLobby(object? sender, EventArgs e) => Write("Left lobby");

    private void OnLeftRoom(object? sender, EventArgs e) => Write("Left room");

    private void OnRoomList(object? sender, IReadOnlyList<RoomInfo> rooms)
    {
        Write(string.Format(CultureInfo.InvariantCulture, "Room list: {0}", rooms.Count));
        _roomListController?.UpdateRoomList(rooms);
    }

    private void OnJoinedRoom(object? sender, EventArgs e)
    {
        Write("Joined room");
        // The count includes this player, so 1 means nobody else is there. A second player to join
        // sees 2 and stays on this screen; a missing wrapper or room also ends here.
        if (harness?.Client.CurrentRoom is not { PlayerCount: 1 }) return;
        Write("Load race room");
        loadScene(RoomTestBench.RaceRoomSceneName);
    }

    /// <summary>
    /// Mirrors the += lines in Hook and is called before a new wrapper is bound and on destruction.
    /// An event added there needs its removal here, or the wrapper would go on calling a destroyed
    /// screen.
    /// </summary>
    protected override void Unhook(NetworkManager2 bench)
    {
        bench.ConnectMasterEvent -= OnConnected;
        bench.DisconnectMasterEvent -= OnDisconnected;
        bench.JoinedLobbyEvent -= OnJoinedLobby;
        bench.LeaveLobbyEvent -= OnLeftLobby;
        bench.JoinedRoomEvent -= OnJoinedRoom;
        bench.LeaveRoomEvent -= OnLeftRoom;
        bench.RoomListUpdateEvent -= OnRoomList;
    }
}
