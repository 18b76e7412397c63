/*
 * Fills a missed integer comparison row from a receipt; the right sign follows from the question
 * type, the player's from the answer text.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>The two numbers with the right sign between them, and the sign the player chose.</summary>
public partial class MissedIntegerComparisonQuestionItemController : Behaviour, IMissedQuestionItem
{
    public Label leftText = null!;
    public Label rightText = null!;
    public Label comparatorSignText = null!;
    public Label answerText = null!;

    public void ShowQuestion(QuestionPlayerReceipt receipt)
    {
        var question = new IntegerComparisonQuestion(receipt);
        leftText.Text = QuestionTexts.Number(question.Left);
        rightText.Text = QuestionTexts.Number(question.Right);
        // ComparisonSign takes the type of the question, while ComparisonOptionSign below parses a
        // number, so the two are not interchangeable.
        comparatorSignText.Text = QuestionTexts.ComparisonSign(question.QuestionType);
        answerText.Text = QuestionTexts.ComparisonOptionSign(receipt.PlayerAnswer);
    }
}
