/*
 * Lays out the first operand, the sign and the second operand as three labels in one row and binds
 * them by name to the controller, whose ShowQuestion fills in the texts; separate labels let the
 * sign have its own style.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class IntegerQuestionController
{
    public const string TemplateName = "IntegerQuestion";

    internal static Node BuildTemplate() =>
        TemplateNodes.Row(TemplateName, QuestionView.Size, QuestionView.SignSpacing)
            .With<IntegerQuestionController>()
            .Children(
                TemplateNodes.Text("Operand1", QuestionView.Digits, Palette.Ink),
                TemplateNodes.Text("Sign", QuestionView.Digits, QuestionViewArt.Sign),
                TemplateNodes.Text("Operand2", QuestionView.Digits, Palette.Ink))
            .Bind<IntegerQuestionController>((c, n) =>
            {
                c.operand1Text = n.Get<Label>("Operand1");
                c.questionTypeText = n.Get<Label>("Sign");
                c.operand2Text = n.Get<Label>("Operand2");
            });
}
