/*
 * Passes the two operands of a fraction operation to their fraction controllers and sets the sign
 * label from the question type; the template's Bind must have filled the three fields first, as
 * they start out null.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>Draws a fraction operation: first fraction, sign, second fraction.</summary>
public partial class FractionQuestionController : Behaviour
{
    public FractionController operand1Controller = null!;
    public FractionController operand2Controller = null!;
    public Label questionTypeText = null!;

    public void ShowQuestion(FractionQuestion question)
    {
        operand1Controller.ShowFraction(question.Operand1);
        operand2Controller.ShowFraction(question.Operand2);
        DisplayQuestionType(question.QuestionType);
    }

    public void DisplayQuestionType(QuestionTypes type) => questionTypeText.Text = QuestionTexts.FractionSign(type);
}
