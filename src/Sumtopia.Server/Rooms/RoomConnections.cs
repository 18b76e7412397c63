using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Sumtopia.Server.Rooms;

/// <summary>
/// The room hub's open connections, so that an outbox writes to its connection itself: a room serialises a message
/// once and every member's connection writes the same bytes, instead of one serialisation per receiver.
/// </summary>
internal sealed class RoomConnections
{
    private readonly ConcurrentDictionary<string, HubConnectionContext> open = new(StringComparer.Ordinal);

    public HubConnectionContext? Find(string connectionId) => open.TryGetValue(connectionId, out var c) ? c : null;

    public void Add(HubConnectionContext connection) => open[connection.ConnectionId] = connection;

    public void Remove(HubConnectionContext connection) => open.TryRemove(new KeyValuePair<string, HubConnectionContext>(connection.ConnectionId, connection));
}

/// <summary>The default lifetime manager that also keeps <see cref="RoomConnections"/>; it sees a connection before the hub does.</summary>
internal sealed class RoomHubLifetimeManager(ILogger<DefaultHubLifetimeManager<RoomHub>> logger, RoomConnections connections)
    : DefaultHubLifetimeManager<RoomHub>(logger)
{
    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        connections.Add(connection);
        return base.OnConnectedAsync(connection);
    }

    public override Task OnDisconnectedAsync(HubConnectionContext connection)
    {
        connections.Remove(connection);
        return base.OnDisconnectedAsync(connection);
    }
}
