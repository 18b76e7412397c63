namespace Sumtopia.Online.Rooms;

/// <summary>One room of the lobby list; a player count of 0 removes the room from the list.</summary>
public sealed record LobbyEntryDto(string Name, int PlayerCount, byte MaxPlayers, byte[] Properties);
