/*
 * Writes the operands and the sign of an integer question into three labels, which the template's
 * Bind must have set before ShowQuestion runs; the sign text is looked up in QuestionTexts by
 * question type.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>Draws an integer operation: first operand, sign, second operand.</summary>
public partial class IntegerQuestionController : Behaviour
{
    public Label operand1Text = null!;
    public Label operand2Text = null!;
    public Label questionTypeText = null!;

    public void ShowQuestion(IntegerQuestion question)
    {
        operand1Text.Text = QuestionTexts.Number(question.Operand1);
        operand2Text.Text = QuestionTexts.Number(question.Operand2);
        DisplayQuestionType(question.QuestionType);
    }

    public void DisplayQuestionType(QuestionTypes type) => questionTypeText.Text = QuestionTexts.IntegerSign(type);
}
