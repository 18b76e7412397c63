namespace Sumtopia.Online.Rooms;

/// <summary>A received event: its code, the sender's actor number (stamped by the server) and its content as sent.</summary>
public sealed record RoomEvent(byte Code, int Sender, object? Content);
