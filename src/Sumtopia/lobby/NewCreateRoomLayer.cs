namespace Sumtopia.Lobby;

/// <summary>Room creation; for now its title and the way home.</summary>
public sealed class NewCreateRoomLayer : PlainLayer
{
    public const string TitleTerm = "create_room";
}
