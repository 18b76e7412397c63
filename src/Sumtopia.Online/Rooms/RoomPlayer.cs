using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>A player of the current room (or the local player outside any room, actor number -1).</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actorNumber, string userId, string nickName, bool isLocal, PropertyTable customProperties)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        IsLocal = isLocal;
        CustomProperties = customProperties;
    }

    /// <summary>Unique in the room, increasing, never reused; -1 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string UserId { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient { get; internal set; }

    /// <summary>The player's custom properties; updated by the client as changes arrive, read-only for callers.</summary>
    public PropertyTable CustomProperties { get; internal set; }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
