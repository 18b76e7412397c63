namespace Sumtopia.Online.Rooms;

/// <summary>Why a create or join failed.</summary>
public sealed record RoomOperationFailure(RoomError Error, string Message);
