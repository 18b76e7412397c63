using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>Keeps a copy of the lobby's rooms from the updates the lobby sends (the whole list, then changed entries).</summary>
public static class LobbyRoomList
{
    /// <summary>
    /// A new list: each kept room replaced by its update, dropped when the update counts 0 players, unchanged when
    /// the update lacks it; then the update's new rooms with players, in the update's order.
    /// </summary>
    public static List<RoomInfo> Merge(IReadOnlyList<RoomInfo> current, IReadOnlyList<RoomInfo> update)
    {
        var changed = new Dictionary<string, RoomInfo>(update.Count, StringComparer.Ordinal);
        foreach (var room in update) changed[room.Name] = room;
        var merged = new List<RoomInfo>(current.Count + update.Count);
        var names = new HashSet<string>(current.Count + update.Count, StringComparer.Ordinal);
        foreach (var room in current)
        {
            if (!changed.TryGetValue(room.Name, out var newer)) merged.Add(room);
            else if (!newer.RemovedFromList) merged.Add(newer);
            else continue;
            names.Add(room.Name);
        }
        foreach (var room in update)
            if (!room.RemovedFromList && names.Add(room.Name)) merged.Add(room);
        return merged;
    }
}
