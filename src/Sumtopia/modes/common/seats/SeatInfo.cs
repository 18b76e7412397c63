using Sumtopia.Online.Rooms;

namespace Sumtopia.Modes.Common;

/// <summary>
/// What every mode keeps for one of a match's four seats. The list index of a record is its seat index, the
/// player index of every match message. The room player belongs to the room service, the seat's scene component
/// to the mode scene.
/// </summary>
public abstract class SeatInfo
{
    /// <summary>The seat's room player; none for a bot seat. A leaver keeps it: a seat never turns into a bot.</summary>
    public RoomPlayer? Player { get; set; }

    /// <summary>The running score in the mode's own unit.</summary>
    public int Score { get; set; }

    public string PlayerName { get; set; } = "";
}
