using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

/// <summary>A zombie seat: its lane player; the score is copied from it.</summary>
public sealed class ZombiePlayerInfo : AnsweringSeatInfo
{
    /// <summary>The seat's scene component, until its mode brings its controller type; set when the mode places the seat.</summary>
    public Behaviour? playerController { get; set; }

    /// <summary>The seat's character in the mode's character list.</summary>
    public int PlayerID { get; set; }
}
