using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>Options of a room to create.</summary>
public sealed class RoomOptions
{
    /// <summary>1 to 4; 0 means 4.</summary>
    public byte MaxPlayers { get; set; } = RoomHubProtocol.MaxPlayersPerRoom;

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public PropertyTable? CustomProperties { get; set; }

    /// <summary>Keys of <see cref="CustomProperties"/> that the lobby's room list shows.</summary>
    public string[]? LobbyKeys { get; set; }
}
