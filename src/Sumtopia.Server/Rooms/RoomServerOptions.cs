using Sumtopia.Online.Rooms;

namespace Sumtopia.Server.Rooms;

/// <summary>Limits of the room hub; tests shorten the times.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Largest encoded event content.</summary>
    public int MaxEventBytes { get; set; } = RoomHubProtocol.MaxEventBytes;

    /// <summary>Largest encoded property update (one call).</summary>
    public int MaxPropertyBytes { get; set; } = RoomHubProtocol.MaxPropertyBytes;

    /// <summary>Largest encoded custom properties of a room after merging.</summary>
    public int MaxRoomPropertiesBytes { get; set; } = 64 * 1024;

    /// <summary>Largest encoded custom properties of one player after merging.</summary>
    public int MaxPlayerPropertiesBytes { get; set; } = 16 * 1024;

    /// <summary>Events, property and flag updates a connection may send at once.</summary>
    public int RequestBurst { get; set; } = 60;

    /// <summary>Requests per second refilled into the burst.</summary>
    public double RequestsPerSecond { get; set; } = 60;

    /// <summary>At most one log line per connection for its refused requests in this time; the line counts the rest.</summary>
    public TimeSpan RefusalLogInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Inactivity time-out until the client says its own keep-alive.</summary>
    public TimeSpan DefaultKeepAlive { get; set; } = TimeSpan.FromSeconds(30);

    public TimeSpan MinKeepAlive { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// The longest silence any connection is allowed, whatever keep-alive it asked for: the game's client sends a
    /// keep-alive every 2 s at most, and a socket that sends nothing must not hold a seat for long.
    /// </summary>
    public TimeSpan MaxKeepAlive { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How often the time-outs are checked.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Messages waiting for one connection beyond which unreliable events to it are dropped.</summary>
    public int UnreliableDropThreshold { get; set; } = 256;

    /// <summary>Messages waiting for one connection beyond which it is cut off as too slow.</summary>
    public int MaxPendingMessages { get; set; } = 8192;

    /// <summary>Payload bytes waiting for one connection beyond which it is cut off as too slow.</summary>
    public long MaxPendingBytes { get; set; } = 4 * 1024 * 1024;

    public int MaxNameLength { get; set; } = 64;

    public int MaxLobbyKeys { get; set; } = 32;
}
