/*
 * Wraps an IRoomClient and turns its callbacks into lists that tests can inspect afterwards. The
 * constructor subscribes to the streams: most become a line of text in Log, while lobby lists,
 * property changes and events are kept as objects in lists of their own. Subscribing happens at
 * construction, so the wrapper has to be created before the client does anything worth recording.
 * It also owns the client and disposes it.
 */
using R3;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

/// <summary>A room client with every callback recorded, together with the state seen at that moment.</summary>
public sealed class RoomTestClient : IDisposable
{
    private readonly CompositeDisposable subscriptions = new();

    public RoomTestClient(IRoomClient client)
    {
        Client = client;
        // The text is built inside the callback, so the flags in it are those the client shows at
        // that moment and not those at the end of the test.
        Record(client.ConnectedToMaster, _ => $"master connected={client.IsConnected} inRoom={client.InRoom}");
        Record(client.Disconnected, c => $"disconnected {c}");
        Record(client.JoinedLobby, _ => $"joined lobby inLobby={client.InLobby}");
        Record(client.LeftLobby, _ => $"left lobby inLobby={client.InLobby}");
        Record(client.CreatedRoom, _ => $"created {client.CurrentRoom?.Name}");
        Record(client.CreateRoomFailed, f => $"create failed {f.Error}");
        Record(client.JoinedRoom, _ => $"joined {client.CurrentRoom?.Name} inRoom={client.InRoom} master={client.IsMasterClient}");
        Record(client.JoinRoomFailed, f => $"join failed {f.Error}");
        Record(client.JoinRandomFailed, f => $"join random failed {f.Error}");
        Record(client.LeftRoom, _ => $"left room inRoom={client.InRoom}");
        Record(client.PlayerEntered, p => $"entered {p.NickName}");
        Record(client.PlayerLeft, p => $"left {p.NickName} players={client.PlayerList.Count}");
        Record(client.MasterClientSwitched, p => $"master {p.NickName} me={client.IsMasterClient}");
        subscriptions.Add(client.RoomListUpdated.Subscribe(list => RoomLists.Add(list)));
        subscriptions.Add(client.RoomPropertiesUpdated.Subscribe(t => RoomChanges.Add(t)));
        subscriptions.Add(client.PlayerPropertiesUpdated.Subscribe(u => PlayerChanges.Add(u)));
        subscriptions.Add(client.EventReceived.Subscribe(e => Events.Add(e)));
    }

    public IRoomClient Client { get; }

    public List<string> Log { get; } = [];

    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = [];

    public List<PropertyTable> RoomChanges { get; } = [];

    public List<PlayerPropertiesUpdate> PlayerChanges { get; } = [];

    public List<RoomEvent> Events { get; } = [];

    /// <summary>The lobby list as the updates so far make it: merged by name, a player count of 0 removes.</summary>
    public Dictionary<string, RoomInfo> MergedRoomList()
    {
        var merged = new Dictionary<string, RoomInfo>();
        foreach (var update in RoomLists)
        {
            foreach (var room in update)
            {
                // Order matters because later updates override earlier ones. For example, room-a
                // with 1 player, then with 2, then removed gives no entry, and a further update
                // lists it again. Removing a name that is not present does nothing.
                if (room.RemovedFromList) merged.Remove(room.Name);
                else merged[room.Name] = room;
            }
        }
        return merged;
    }

    /// <summary>
    /// Matches a whole line and not a part of one, so "left a" does not find "left a players=2".
    /// </summary>
    public bool Saw(string line) => Log.Contains(line);

    public void Dispose()
    {
        // Recording stops first, so callbacks raised while the client shuts down do not reach the
        // lists.
        subscriptions.Dispose();
        Client.Dispose();
    }

    private void Record<T>(Observable<T> stream, Func<T, string> describe) => subscriptions.Add(stream.Subscribe(v => Log.Add(describe(v))));
}
