namespace Sumtopia.Server.Rooms;

/// <summary>Where the rooms of this node are kept; behind an interface so that it can move out of process.</summary>
internal interface IRoomRegistry
{
    /// <summary>Adds the room unless its name is taken.</summary>
    bool TryAdd(HostedRoom room);

    HostedRoom? Find(string name);

    void Remove(HostedRoom room);

    /// <summary>The rooms in creation order.</summary>
    IReadOnlyList<HostedRoom> Snapshot();

    /// <summary>A name no room has: 8 lower-case hexadecimal digits.</summary>
    string NewRoomName();

    /// <summary>The next creation order number.</summary>
    long NextOrder();
}
