/*
 * Fills a missed fraction row from a receipt: operands, sign and right result come from the
 * question rebuilt from it, and the player's answer from the receipt's text.
 */
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class MissedFractionQuestionItemController : Behaviour, IMissedQuestionItem
{
    public FractionController operand1Controller = null!;
    public FractionController operand2Controller = null!;
    public Label operatorSignText = null!;
    public FractionController correctAnswerController = null!;
    public FractionController answerController = null!;

    public void ShowQuestion(QuestionPlayerReceipt receipt)
    {
        var question = new FractionQuestion(receipt);
        operand1Controller.ShowFraction(question.Operand1);
        operand2Controller.ShowFraction(question.Operand2);
        // FractionSign throws for a type outside the Fraction group, so the list must pick this
        // row by group first.
        operatorSignText.Text = QuestionTexts.FractionSign(question.QuestionType);
        correctAnswerController.ShowFraction(question.Result);
        // the option text is read back as a fraction, so it shows reduced
        answerController.ShowFraction(Fraction.ToFraction(receipt.PlayerAnswer));
    }
}
