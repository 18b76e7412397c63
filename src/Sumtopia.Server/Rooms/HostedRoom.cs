using Sumtopia.Online.Codec;

namespace Sumtopia.Server.Rooms;

/// <summary>
/// A room held by this server. Every read and change happens under <see cref="Lock"/>, which also orders what its members receive.
/// </summary>
internal sealed class HostedRoom(string name, byte maxPlayers, bool isOpen, bool isVisible, PropertyTable properties, string[] lobbyKeys, long order)
{
    public object Lock { get; } = new();

    public string Name { get; } = name;

    public byte MaxPlayers { get; } = maxPlayers;

    /// <summary>Creation order; join-random fills the oldest room first.</summary>
    public long Order { get; } = order;

    public bool IsOpen { get; set; } = isOpen;

    public bool IsVisible { get; set; } = isVisible;

    public PropertyTable Properties { get; } = properties;

    public string[] LobbyKeys { get; } = lobbyKeys;

    /// <summary>Members by actor number, ascending.</summary>
    public SortedList<int, RoomMember> Members { get; } = new();

    public int NextActorNumber { get; set; } = 1;

    public int MasterActorNumber { get; set; }

    /// <summary>Set once the last member has gone; a removed room takes no one in.</summary>
    public bool Removed { get; set; }

    /// <summary>Whether the lobby currently lists this room.</summary>
    public bool Listed { get; set; }

    public bool IsLobbyKey(object key) => key is string s && Array.IndexOf(LobbyKeys, s) >= 0;
}
