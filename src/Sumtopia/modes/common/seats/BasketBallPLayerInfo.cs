using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

/// <summary>A basketball seat: its player; the score is copied from it.</summary>
public sealed class BasketBallPLayerInfo : AnsweringSeatInfo
{
    /// <summary>The seat's scene component, until its mode brings its controller type; set when the mode places the seat.</summary>
    public Behaviour? basketBallPlayerController { get; set; }

    /// <summary>The seat's character in the mode's character list.</summary>
    public int PlayerID { get; set; }
}
