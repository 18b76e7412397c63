/*
 * Builds a row with one label for the whole question, since the controller writes both numbers and
 * the mark between them as a single text, which leaves nothing for the row to space apart.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class IntegerComparisonQuestionController
{
    public const string TemplateName = "IntegerComparisonQuestion";

    internal static Node BuildTemplate() =>
        TemplateNodes.Row(TemplateName, QuestionView.Size, 0)
            .With<IntegerComparisonQuestionController>()
            .Children(TemplateNodes.Text("Question", QuestionView.Digits, Palette.Ink))
            .Bind<IntegerComparisonQuestionController>((c, n) => c.questionText = n.Get<Label>("Question"));
}
