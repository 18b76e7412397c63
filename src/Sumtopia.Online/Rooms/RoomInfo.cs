using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>A room of the lobby list with its lobby-visible properties. A player count of 0 means the room left the list.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, byte MaxPlayers, PropertyTable CustomProperties)
{
    public bool RemovedFromList => PlayerCount == 0;
}
