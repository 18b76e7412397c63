/*
 * Fills a missed fraction comparison row from a receipt, taking the right sign from the question
 * type instead of comparing the two fractions.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>The two fractions with the right sign between them, and the sign the player chose.</summary>
public partial class MissedFractionComparisonQuestionItemController : Behaviour, IMissedQuestionItem
{
    public FractionController leftController = null!;
    public FractionController rightController = null!;
    public Label comparatorSignText = null!;
    public Label answerText = null!;

    public void ShowQuestion(QuestionPlayerReceipt receipt)
    {
        var question = new FractionComparisonQuestion(receipt);
        leftController.ShowFraction(question.Left);
        rightController.ShowFraction(question.Right);
        comparatorSignText.Text = QuestionTexts.ComparisonSign(question.QuestionType);
        // PlayerAnswer holds a comparison number as text; text that is not an integer throws
        // FormatException and the list drops the row.
        answerText.Text = QuestionTexts.ComparisonOptionSign(receipt.PlayerAnswer);
    }
}
