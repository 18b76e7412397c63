using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>Draws two numbers with a question mark between them; the child answers with the sign.</summary>
public partial class IntegerComparisonQuestionController : Behaviour
{
    public Label questionText = null!;

    public void ShowQuestion(IntegerComparisonQuestion question) =>
        questionText.Text = QuestionTexts.ComparisonQuestion(question.Left, question.Right);
}
