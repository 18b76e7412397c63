namespace Sumtopia.Online.Messages;

public enum FishAnswerStates
{
    /// <summary>Can be caught.</summary>
    Available = 0,

    /// <summary>Being caught, or just put in and not yet released.</summary>
    Unavailable = 1,
}
