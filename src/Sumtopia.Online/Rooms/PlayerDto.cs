namespace Sumtopia.Online.Rooms;

/// <summary>A room player on the wire; <see cref="Properties"/> is an encoded property table.</summary>
public sealed record PlayerDto(int ActorNumber, string UserId, string NickName, byte[] Properties);
