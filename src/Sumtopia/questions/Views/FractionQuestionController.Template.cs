/*
 * Lays out the first fraction, the operation sign and the second fraction in one row. The sign
 * gets its text later, when ShowQuestion sets it from the question type. The names looked up in
 * Bind must match those given to the children.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class FractionQuestionController
{
    public const string TemplateName = "FractionQuestion";

    internal static Node BuildTemplate() =>
        TemplateNodes.Row(TemplateName, QuestionView.Size, QuestionView.SignSpacing)
            .With<FractionQuestionController>()
            .Children(
                FractionController.BuildTemplate(QuestionView.FractionDigits, Palette.Ink, "Operand1"),
                TemplateNodes.Text("Sign", QuestionView.Digits * 0.8f, QuestionViewArt.Sign),
                FractionController.BuildTemplate(QuestionView.FractionDigits, Palette.Ink, "Operand2"))
            .Bind<FractionQuestionController>((c, n) =>
            {
                c.operand1Controller = n.Get<FractionController>("Operand1");
                c.questionTypeText = n.Get<Label>("Sign");
                c.operand2Controller = n.Get<FractionController>("Operand2");
            });
}
