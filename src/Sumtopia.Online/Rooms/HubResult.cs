namespace Sumtopia.Online.Rooms;

/// <summary>Answer of a room hub request: accepted, or refused with a reason. What an accepted request changes arrives as pushed messages.</summary>
public sealed record HubResult(bool Ok, RoomError Error, string Message)
{
    public static readonly HubResult Success = new(true, RoomError.None, "");

    public static HubResult Fail(RoomError error, string message) => new(false, error, message);
}
