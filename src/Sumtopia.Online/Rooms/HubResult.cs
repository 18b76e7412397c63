namespace Sumtopia.Online.Rooms;

/// <summary>Answer of a room hub request: accepted, or refused with a reason. What an accepted request changes arrives as pushed messages.</summary>
/// <param name="Pushed">
/// How many messages the server had pushed to this connection when it answered. The client hands pushed messages to its
/// handlers apart from answers, so an answer can overtake them; a refusal waits until that many were handled, and then
/// cannot overtake the effect of an earlier request.
/// </param>
public sealed record HubResult(bool Ok, RoomError Error, string Message, long Pushed = 0)
{
    public static readonly HubResult Success = new(true, RoomError.None, "");

    public static HubResult Fail(RoomError error, string message) => new(false, error, message);
}
