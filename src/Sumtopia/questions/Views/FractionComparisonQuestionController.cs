using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

/// <summary>Draws the two fractions to compare; the question mark between them belongs to the template.</summary>
public partial class FractionComparisonQuestionController : Behaviour
{
    public FractionController operand1Controller = null!;
    public FractionController operand2Controller = null!;

    public void ShowQuestion(FractionComparisonQuestion question)
    {
        operand1Controller.ShowFraction(question.Left);
        operand2Controller.ShowFraction(question.Right);
    }
}
