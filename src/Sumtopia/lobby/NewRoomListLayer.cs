namespace Sumtopia.Lobby;

/// <summary>The room list; for now its title and the way home.</summary>
public sealed class NewRoomListLayer : PlainLayer
{
    public const string TitleTerm = "room_list";
}
