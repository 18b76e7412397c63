using Sumtopia.Questions;

namespace Sumtopia.Core.Models;

/// <summary>A match question with the local player's answer.</summary>
public class QuestionPlayerReceipt : QuestionReceipt
{
    /// <summary>The text of the chosen option; empty while unanswered.</summary>
    public string PlayerAnswer { get; set; } = "";

    public bool IsCorrectAnswer { get; set; }
}
