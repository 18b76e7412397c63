/*
 * Runs the test race room on top of the bench's NetworkManager2. Hook subscribes to the room
 * events and draws the player list, and Unhook removes the same handlers. Leave only asks the
 * wrapper to leave; the scene changes later, when LeaveRoomEvent arrives.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Online;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Dev;

/// <summary>The test race room: its players, Start for the master and Leave, which returns to the bench's first scene.</summary>
public sealed partial class RaceManager : BenchScreen
{
    public Button? _leaveGame, _startMatch;
    public PlayerListController? _playerListController;

    /// <summary>
    /// Unhook takes off the bench events but not the button listeners, so this flag keeps a second
    /// Hook from adding them again and making one tap act twice.
    /// </summary>
    private bool buttonsBound;

    protected override void Hook(NetworkManager2 bench)
    {
        bench.PlayerEnteredRoomEvent += OnPlayerEntered;
        bench.PlayerLeftRoomEvent += OnPlayerLeft;
        bench.LeaveRoomEvent += OnLeftRoom;
        // Draws the players already present, without waiting for the next entered event.
        _playerListController?.UpdatePlayerList(bench.Client.PlayerList);
        if (buttonsBound) return;
        buttonsBound = true;
        _leaveGame?.OnClick.AddListener(() => harness?.LeaveRoom());
        _startMatch?.OnClick.AddListener(StartMatch);
    }

    /// <summary>
    /// Does nothing without a harness, and only logs when this client is not the master; otherwise
    /// it loads the match scene.
    /// </summary>
    public void StartMatch()
    {
        if (harness == null) return;
        if (!harness.Client.IsMasterClient)
        {
            Log.Info("Only master client can start match");
            return;
        }
        Log.Info("We are a master client, load in-game now");
        Log.Info("Load race match");
        loadScene(RoomTestBench.RaceMatchSceneName);
    }

    private void OnPlayerEntered(object? sender, RoomPlayer player)
    {
        Log.Info("Player #" + player.NickName + " entered the room");
        _playerListController?.UpdatePlayerList(harness!.Client.PlayerList);
    }

    private void OnPlayerLeft(object? sender, RoomPlayer player) => Log.Info("Player #" + player.NickName + " left the room");

    private void OnLeftRoom(object? sender, EventArgs e) => loadScene(RoomTestBench.FirstSceneName);

    protected override void Unhook(NetworkManager2 bench)
    {
        bench.PlayerEnteredRoomEvent -= OnPlayerEntered;
        bench.PlayerLeftRoomEvent -= OnPlayerLeft;
        bench.LeaveRoomEvent -= OnLeftRoom;
    }
}
