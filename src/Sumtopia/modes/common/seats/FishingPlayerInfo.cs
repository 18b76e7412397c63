using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

/// <summary>A fishing seat: its boat; the score is catch points.</summary>
public sealed class FishingPlayerInfo : AnsweringSeatInfo
{
    /// <summary>The seat's scene component, until its mode brings its controller type; set when the mode places the seat.</summary>
    public Behaviour? Boat { get; set; }

    /// <summary>The seat's character in the mode's character list.</summary>
    public int BoatId { get; set; }

    /// <summary>The local seat's next catch is lucky and counts 3.</summary>
    public bool isLucky { get; set; }
}
