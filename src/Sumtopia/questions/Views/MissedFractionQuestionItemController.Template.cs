/*
 * Builds the list row for a missed fraction operation: two operands around a sign, then the right
 * result and the player's answer. Both answers are fraction nodes, not labels, so ShowQuestion
 * passes them Fraction values where the integer and counting rows set text. Bind connects the
 * finished children to the fields.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using static Sumtopia.Questions.Views.MissedQuestionListController;

namespace Sumtopia.Questions.Views;

public partial class MissedFractionQuestionItemController
{
    public const string TemplateName = "MissedFractionQuestionItem";

    internal static Node BuildTemplate() =>
        Row(TemplateName)
            .With<MissedFractionQuestionItemController>()
            .Children(
                QuestionSlot().Children(
                    FractionController.BuildTemplate(RowFractionDigits, Palette.Ink, "Operand1"),
                    TemplateNodes.Text("Sign", RowDigits, QuestionViewArt.Sign),
                    FractionController.BuildTemplate(RowFractionDigits, Palette.Ink, "Operand2")),
                CorrectSlot().Children(CheckMark(), FractionController.BuildTemplate(RowFractionDigits, QuestionViewArt.Right, "CorrectAnswer")),
                AnswerSlot().Children(CrossMark(), FractionController.BuildTemplate(RowFractionDigits, QuestionViewArt.Wrong, "PlayerAnswer")))
            .Bind<MissedFractionQuestionItemController>((c, n) =>
            {
                // Each path starts with the slot's node name, so the operands are looked up under
                // Question and the two answers under Correct and Answer.
                c.operand1Controller = n.Get<FractionController>("Question/Operand1");
                c.operatorSignText = n.Get<Label>("Question/Sign");
                c.operand2Controller = n.Get<FractionController>("Question/Operand2");
                c.correctAnswerController = n.Get<FractionController>("Correct/CorrectAnswer");
                c.answerController = n.Get<FractionController>("Answer/PlayerAnswer");
            });
}
