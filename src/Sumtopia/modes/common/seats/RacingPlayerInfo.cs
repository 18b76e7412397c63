using Sumtopia.Modes.Racing;

namespace Sumtopia.Modes.Common;

/// <summary>A racing seat: its car; the score counts a room player's right answers.</summary>
public sealed class RacingPlayerInfo : SeatInfo
{
    /// <summary>The seat's car; set when the mode places the seat.</summary>
    public PlayerController? Car { get; set; }

    /// <summary>The seat's character in the mode's character list.</summary>
    public int CarId { get; set; }

    /// <summary>Milliseconds from the match start to the finish; the master's values replace every seat's at the end.</summary>
    public int Duration { get; set; }
}
