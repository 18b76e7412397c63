namespace Sumtopia.Online.Rooms;

/// <summary>Why a room operation failed.</summary>
public enum RoomError
{
    None = 0,
    RoomFull = 1,
    RoomClosed = 2,
    RoomNotFound = 3,
    RoomNameTaken = 4,
    NoMatchFound = 5,
    InvalidRequest = 6,
    WrongState = 7,
    TooLarge = 8,

    // reported by the client itself
    NotConnected = 100,
    Superseded = 101,
    Disconnected = 102,
}
