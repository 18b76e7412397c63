namespace Sumtopia.Lobby.Room;

/// <summary>The kick button of a seat was pressed: the name the seat shows.</summary>
public sealed class KickPlayerEventArgs(string playerName) : EventArgs
{
    public string PlayerName { get; } = playerName;
}
