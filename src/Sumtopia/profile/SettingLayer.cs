using Sumtopia.Lobby;

namespace Sumtopia.Profile;

/// <summary>The settings screen; for now its title and the way home.</summary>
public sealed class SettingLayer : PlainLayer
{
    public const string TitleTerm = "settings";
}
