using Sumtopia.Online.Codec;

namespace Sumtopia.Server.Rooms;

/// <summary>A session inside a room, with its actor number and custom properties.</summary>
internal sealed class RoomMember(RoomSession session, int actorNumber, string nickName, PropertyTable properties)
{
    public RoomSession Session { get; } = session;

    public int ActorNumber { get; } = actorNumber;

    public string NickName { get; } = nickName;

    public PropertyTable Properties { get; } = properties;
}
