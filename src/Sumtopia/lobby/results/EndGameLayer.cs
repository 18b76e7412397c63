namespace Sumtopia.Lobby.Results;

/// <summary>The end-of-match screen; for now its title and the way home.</summary>
public sealed class EndGameLayer : PlainLayer
{
    public const string TitleTerm = "results";
}
