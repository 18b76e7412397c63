/*
 * Fills a missed counting row by rebuilding the question from the receipt, which supplies both the
 * icons and the right count.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class MissedCountingQuestionItemController : Behaviour, IMissedQuestionItem
{
    public Label correctAnswerText = null!;
    public Label answerText = null!;
    public CountingQuestionController questionController = null!;

    public void ShowQuestion(QuestionPlayerReceipt receipt)
    {
        var question = new CountingQuestion(receipt);
        questionController.ShowQuestion(question);
        correctAnswerText.Text = QuestionTexts.Number(question.Count);
        // The receipt's own text, neither parsed nor reformatted.
        answerText.Text = receipt.PlayerAnswer;
    }
}
