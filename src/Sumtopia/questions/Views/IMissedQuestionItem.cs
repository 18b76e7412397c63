using Sumtopia.Core.Models;

namespace Sumtopia.Questions.Views;

/// <summary>A row of the missed-question list.</summary>
public interface IMissedQuestionItem
{
    void ShowQuestion(QuestionPlayerReceipt receipt);
}
