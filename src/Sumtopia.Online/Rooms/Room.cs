using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    private readonly List<RoomPlayer> players = [];

    internal Room(string name, byte maxPlayers, bool isOpen, bool isVisible, PropertyTable customProperties)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        CustomProperties = customProperties;
    }

    public string Name { get; }

    public byte MaxPlayers { get; }

    /// <summary>Whether others may join. A change made here shows at once and is confirmed by the server.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>Whether the lobby lists the room.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The room's custom properties; updated by the client as changes arrive, read-only for callers.</summary>
    public PropertyTable CustomProperties { get; }

    public int MasterClientActorNumber { get; private set; }

    /// <summary>The players by actor number, ascending: the same order on every client.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public int PlayerCount => players.Count;

    public RoomPlayer? GetPlayer(int actorNumber) => players.Find(p => p.ActorNumber == actorNumber);

    internal void Add(RoomPlayer player)
    {
        var index = players.FindIndex(p => p.ActorNumber > player.ActorNumber);
        if (index < 0) players.Add(player);
        else players.Insert(index, player);
        player.IsMasterClient = player.ActorNumber == MasterClientActorNumber;
    }

    internal void Remove(RoomPlayer player) => players.Remove(player);

    internal void SetMaster(int actorNumber)
    {
        MasterClientActorNumber = actorNumber;
        foreach (var player in players) player.IsMasterClient = player.ActorNumber == actorNumber;
    }
}
