using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

/// <summary>A climbing seat: its climber; the score is the step it stands on.</summary>
public sealed class ClimbingPlayerInfo : AnsweringSeatInfo
{
    /// <summary>The seat's scene component, until its mode brings its controller type; set when the mode places the seat.</summary>
    public Behaviour? climbingPlayerController { get; set; }

    /// <summary>The seat's character in the mode's character list.</summary>
    public int PlayerID { get; set; }

    /// <summary>Milliseconds from the match start to the finish; the master's values replace every seat's at the end.</summary>
    public int Duration { get; set; }
}
