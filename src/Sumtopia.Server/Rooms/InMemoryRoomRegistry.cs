/*
 * Keeps the rooms in a concurrent dictionary under their exact names, so callers need no lock
 * around a single call.
 */
using System.Collections.Concurrent;

namespace Sumtopia.Server.Rooms;

internal sealed class InMemoryRoomRegistry : IRoomRegistry
{
    private readonly ConcurrentDictionary<string, HostedRoom> rooms = new(StringComparer.Ordinal);
    private long order;

    public bool TryAdd(HostedRoom room) => rooms.TryAdd(room.Name, room);

    public HostedRoom? Find(string name) => rooms.TryGetValue(name, out var room) ? room : null;

    /// <summary>
    /// Matches name and room together, so a newer room under the same name stays.
    /// </summary>
    public void Remove(HostedRoom room) => rooms.TryRemove(new KeyValuePair<string, HostedRoom>(room.Name, room));

    public IReadOnlyList<HostedRoom> Snapshot() => rooms.Values.OrderBy(r => r.Order).ToList();

    public string NewRoomName()
    {
        while (true)
        {
            var name = Guid.NewGuid().ToString("N")[..8];
            // Reserves nothing; TryAdd settles who gets the name.
            if (!rooms.ContainsKey(name)) return name;
        }
    }

    public long NextOrder() => Interlocked.Increment(ref order);
}
