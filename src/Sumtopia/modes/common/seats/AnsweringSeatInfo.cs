using Sumtopia.Online.Messages;

namespace Sumtopia.Modes.Common;

/// <summary>A seat record with the answer bookkeeping of one seat (the five modes beside racing).</summary>
public abstract class AnsweringSeatInfo : SeatInfo
{
    public int CorrectAnswerCount { get; set; }

    public int TotalAnswerCount { get; set; }

    /// <summary>Index in the shared question list of the question the seat answers; -1 before the first.</summary>
    public int CurrentQuestionIndex { get; set; } = -1;

    public ChooseStates CurrentChooseState { get; set; }

    public int CurrentAnswerIndex { get; set; }

    public int CorrectAnswerIndex { get; set; }

    public bool IsBot => Player is null;
}
