using Sumtopia.Lobby;

namespace Sumtopia.Profile;

/// <summary>The character screen; for now its title and the way home.</summary>
public sealed class NewChooseModelLayer : PlainLayer
{
    public const string TitleTerm = "characters";
}
