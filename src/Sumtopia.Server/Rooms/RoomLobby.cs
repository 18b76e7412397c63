using Sumtopia.Online.Rooms;

namespace Sumtopia.Server.Rooms;

/// <summary>
/// The default lobby: the listed rooms and who follows them. Rooms publish while holding their own lock
/// (room lock, then lobby lock), so a room's list changes reach the lobby in the order they happened.
/// </summary>
internal sealed class RoomLobby
{
    private readonly object gate = new();
    private readonly Dictionary<string, LobbyEntryDto> entries = new(StringComparer.Ordinal);
    private readonly HashSet<RoomSession> members = [];

    public void Join(RoomSession session)
    {
        lock (gate)
        {
            members.Add(session);
            session.Outbox.Enqueue(RoomHubProtocol.LobbyJoined, [entries.Values.ToArray()]);
        }
    }

    /// <summary>Takes the session off the lobby; tells it only when <paramref name="notify"/>.</summary>
    public void Leave(RoomSession session, bool notify)
    {
        lock (gate)
        {
            members.Remove(session);
            if (notify) session.Outbox.Enqueue(RoomHubProtocol.LobbyLeft, []);
        }
    }

    /// <summary>Publishes a room's new entry; a player count of 0 removes it.</summary>
    public void Publish(LobbyEntryDto entry)
    {
        lock (gate)
        {
            if (entry.PlayerCount > 0) entries[entry.Name] = entry;
            else if (!entries.Remove(entry.Name)) return;
            var delta = RoomOutbox.Message(RoomHubProtocol.RoomList, [new[] { entry }]);
            foreach (var member in members) member.Outbox.Enqueue(delta);
        }
    }
}
