using Sumtopia.Core.Models;

namespace Sumtopia.Core.Ui;

/// <summary>What every play mode hands to the end-of-match layer.</summary>
public sealed class EndGameLayerInput : BaseViewInput
{
    /// <summary>All seats, best first.</summary>
    public List<PlayerResult> PlayerResults = [];

    /// <summary>Match length in milliseconds where the mode measures it, else 0.</summary>
    public int Duration;

    /// <summary>Correct answers x 100 / answers.</summary>
    public float Accuracy;

    /// <summary>Answers per minute.</summary>
    public float AnswerRate;

    public int CountAnswerTrue;

    public int CountAnswer;

    public int Range;

    /// <summary>The local player's wrongly answered questions, in match order.</summary>
    public List<QuestionPlayerReceipt> MissedQuestionList = [];

    public bool IsOfflineGame;

    /// <summary>Set by modes where the winner is not row 0 (the tower's winning team); unset, row 0 wins.</summary>
    public bool? IsWin;
}
