/*
 * Lays out a fraction, a question mark and a second fraction in one row and binds the two fraction
 * controllers to the fields ShowQuestion draws through; the question mark is fixed text and needs
 * no field.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

public partial class FractionComparisonQuestionController
{
    public const string TemplateName = "FractionComparisonQuestion";

    internal static Node BuildTemplate() =>
        TemplateNodes.Row(TemplateName, QuestionView.Size, QuestionView.SignSpacing)
            .With<FractionComparisonQuestionController>()
            .Children(
                FractionController.BuildTemplate(QuestionView.FractionDigits, Palette.Ink, "Left"),
                TemplateNodes.Text("Question", QuestionView.Digits * 0.8f, Palette.Ink, "?"),
                FractionController.BuildTemplate(QuestionView.FractionDigits, Palette.Ink, "Right"))
            .Bind<FractionComparisonQuestionController>((c, n) =>
            {
                c.operand1Controller = n.Get<FractionController>("Left");
                c.operand2Controller = n.Get<FractionController>("Right");
            });
}
