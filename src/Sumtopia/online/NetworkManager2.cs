/*
 * Relays a room client's notifications as ordinary .NET events and passes requests on to that
 * client. Construct must run before any request, since it supplies the client and subscribes to
 * its streams. Requests return without a result: they start the client's operation and let go of
 * its task, so a caller learns the outcome from the events raised later. All the subscriptions
 * share one bag, which ends them together when Construct runs again or the component is destroyed.
 */
using System.Globalization;
using R3;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>
/// The developer test bench's wrapper of the room service: requests go straight to the room client, whose callbacks
/// are logged and raised as plain multicast events. No screen of the game uses it; the game's own wrapper is
/// <see cref="NetworkManager3"/>.
/// </summary>
public sealed class NetworkManager2 : Behaviour
{
    /// <summary>
    /// Null until Construct assigns it, so requests made before then throw a
    /// NullReferenceException.
    /// </summary>
    private IRoomClient client = null!;
    private Action<string> log = Log.Info;
    /// <summary>
    /// A mutable struct, so it can't be readonly and must be passed by reference when something is
    /// added.
    /// </summary>
    private DisposableBag subscriptions;

    public event EventHandler? ConnectMasterEvent;
    public event EventHandler<DisconnectCause>? DisconnectMasterEvent;
    public event EventHandler? JoinedLobbyEvent;
    public event EventHandler? LeaveLobbyEvent;
    public event EventHandler<RoomPlayer>? PlayerEnteredRoomEvent;
    public event EventHandler<RoomPlayer>? PlayerLeftRoomEvent;
    public event EventHandler? JoinedRoomEvent;
    public event EventHandler? LeaveRoomEvent;
    public event EventHandler? JoinRoomFailedEvent;
    public event EventHandler? JoinRandomRoomFailedEvent;
    public event EventHandler<IReadOnlyList<RoomInfo>>? RoomListUpdateEvent;
    public event EventHandler<PropertyTable>? RoomPropertiesUpdateEvent;
    public event EventHandler<PlayerPropertiesUpdateArgs>? PlayerPropertiesUpdateEvent;
    public event EventHandler<RoomPlayer>? MasterClientSwitchedEvent;

    public IRoomClient Client => client;

    /// <param name="logLine">Where the log lines go besides nowhere else; the engine log when not given.</param>
    public void Construct(IRoomClient roomClient, Action<string>? logLine = null)
    {
        // Drops the subscriptions to an earlier client first; otherwise a second call would leave
        // both clients raising these events. On the first call the bag is empty and this does
        // nothing.
        subscriptions.Dispose();
        // A disposed bag disposes whatever is added to it at once, so without this reset the
        // subscriptions below would end as soon as they were made.
        subscriptions = default;
        client = roomClient;
        log = logLine ?? Log.Info;
        // Here and in the other logged callbacks the line is written before the event is raised,
        // so it is there even if a subscriber throws.
        Watch(client.ConnectedToMaster, _ =>
        {
            log("Connected to master");
            ConnectMasterEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.Disconnected, cause =>
        {
            log(string.Format(CultureInfo.InvariantCulture, "Disconnected from server: {0}", cause));
            DisconnectMasterEvent?.Invoke(this, cause);
        });
        Watch(client.JoinRoomFailed, failure =>
        {
            log(FailureLine("Join room failed", failure));
            JoinRoomFailedEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.JoinRandomFailed, failure =>
        {
            log(FailureLine("Join random room failed", failure));
            JoinRandomRoomFailedEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.JoinedRoom, _ =>
        {
            log("Joined room");
            JoinedRoomEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.RoomListUpdated, rooms =>
        {
            // The number counts the entries in this one update; nothing is accumulated here.
            log(string.Format(CultureInfo.InvariantCulture, "Room list: {0}", rooms.Count));
            RoomListUpdateEvent?.Invoke(this, rooms);
        });
        Watch(client.LeftRoom, _ =>
        {
            log("Left room");
            LeaveRoomEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.JoinedLobby, _ =>
        {
            log("Joined lobby");
            JoinedLobbyEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.LeftLobby, _ =>
        {
            log("Left lobby");
            LeaveLobbyEvent?.Invoke(this, EventArgs.Empty);
        });
        Watch(client.PlayerEntered, player =>
        {
            log("Player " + player.NickName + " entered room");
            PlayerEnteredRoomEvent?.Invoke(this, player);
        });
        Watch(client.PlayerLeft, player =>
        {
            log("Player " + player.NickName + " left room");
            PlayerLeftRoomEvent?.Invoke(this, player);
        });
        // Property changes, for the room and for players, are raised without a log line.
        Watch(client.RoomPropertiesUpdated, changes => RoomPropertiesUpdateEvent?.Invoke(this, changes));
        Watch(client.PlayerPropertiesUpdated, update =>
            PlayerPropertiesUpdateEvent?.Invoke(this, new PlayerPropertiesUpdateArgs(update.Player, update.ChangedProperties)));
        Watch(client.MasterClientSwitched, player =>
        {
            log("New master client: " + player.NickName);
            MasterClientSwitchedEvent?.Invoke(this, player);
        });
    }

    /// <summary>
    /// Prints the error as its number, not its enum name: "Join room failed" with error 5 and
    /// message "full" gives "Join room failed: code=5, message=full".
    /// </summary>
    public static string FailureLine(string what, RoomOperationFailure failure) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: code={1}, message={2}", what, (int)failure.Error, failure.Message);

    public void ConnectToMaster(string nickName)
    {
        // When already connected, the call keeps the current nickname, ignores the new one and
        // raises no event.
        if (client.IsConnected)
        {
            log("Connected already");
            return;
        }
        client.NickName = nickName;
        client.ConnectAsync(nickName, Config.NET_TIMEOUT_OUTGAME).Forget("harness connect");
    }

    public void Disconnect() => client.Disconnect();

    public void JoinLobby() => client.JoinLobbyAsync().Forget("harness join lobby");

    public void JoinRandomRoom(PropertyTable? expectedProperties, byte expectedMaxPlayers) =>
        client.JoinRandomRoomAsync(expectedProperties, expectedMaxPlayers).Forget("harness join random room");

    public void CreateRoom(string roomName, RoomOptions options) => client.CreateRoomAsync(roomName, options).Forget("harness create room");

    public void LeaveLobby() => client.LeaveLobbyAsync().Forget("harness leave lobby");

    public void LeaveRoom() => client.LeaveRoomAsync().Forget("harness leave room");

    public void SetPlayerProperties(PropertyTable properties) => client.SetPlayerProperties(properties);

    /// <summary>Removing a key is setting it to nothing.</summary>
    public void RemovePlayerProperties(string[] keys)
    {
        // Gathers the keys in one table so they go out as a single change; a key listed twice is
        // just set to null again.
        var removal = new PropertyTable();
        foreach (var key in keys) removal[key] = null;
        client.SetPlayerProperties(removal);
    }

    public void SetRoomProperties(PropertyTable properties) => client.SetRoomProperties(properties);

    /// <summary>
    /// Stops the relaying only; the client is neither disconnected nor disposed here.
    /// </summary>
    protected override void OnDestroy() => subscriptions.Dispose();

    /// <summary>
    /// Every subscription must go through here: one made outside the bag would outlive both a new
    /// Construct and the component.
    /// </summary>
    private void Watch<T>(Observable<T> source, Action<T> handler) => source.Subscribe(handler).AddTo(ref subscriptions);
}
