using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>Draws one fraction stacked: numerator, bar, denominator (a whole number over 1).</summary>
public partial class FractionController : Behaviour
{
    public Label numeratorText = null!;
    public Label denominatorText = null!;
    public Label separatorText = null!;

    public void ShowFraction(Fraction fraction)
    {
        numeratorText.Text = QuestionTexts.Number(fraction.Numerator);
        denominatorText.Text = QuestionTexts.Number(fraction.Denominator);
        separatorText.Text = QuestionTexts.FractionBar;
    }
}
