/*
 * Fills a missed integer row from a receipt, rebuilding the question for its text and right
 * result.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class MissedIntegerQuestionItemController : Behaviour, IMissedQuestionItem
{
    public Label questionText = null!;
    public Label correctAnswerText = null!;
    public Label answerText = null!;

    public void ShowQuestion(QuestionPlayerReceipt receipt)
    {
        var question = new IntegerQuestion(receipt);
        // IntegerSign, called inside, throws when the type is not in the Integer group.
        questionText.Text = QuestionTexts.MissedIntegerQuestion(question);
        correctAnswerText.Text = QuestionTexts.Number(question.Result);
        answerText.Text = receipt.PlayerAnswer;
    }
}
