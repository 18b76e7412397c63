namespace Sumtopia.Online;

public enum LobbyType
{
    Default = 0,
}

/// <summary>A lobby by name and type; the empty name is the default lobby.</summary>
public sealed record TypedLobby(string Name, LobbyType Type = LobbyType.Default)
{
    public static TypedLobby Default { get; } = new(string.Empty);

    public bool IsDefault => string.IsNullOrEmpty(Name) && Type == LobbyType.Default;
}
