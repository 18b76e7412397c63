namespace Sumtopia.Online.Rooms;

/// <summary>Room options on the wire; <see cref="CustomProperties"/> is an encoded property table.</summary>
public sealed record RoomOptionsDto(byte MaxPlayers, bool IsOpen, bool IsVisible, byte[]? CustomProperties, string[]? LobbyKeys);
