/*
 * Builds the list row for a missed fraction comparison: two fractions around a sign label in the
 * question slot, a lone check mark, and the player's sign beside a cross. Bind runs last and hands
 * these children to the fields that ShowQuestion writes.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using static Sumtopia.Questions.Views.MissedQuestionListController;

namespace Sumtopia.Questions.Views;

public partial class MissedFractionComparisonQuestionItemController
{
    public const string TemplateName = "MissedFractionComparisonQuestionItem";

    // The right sign stands between the fractions, so the row reads as a true statement.
    internal static Node BuildTemplate() =>
        Row(TemplateName)
            .With<MissedFractionComparisonQuestionItemController>()
            .Children(
                QuestionSlot().Children(
                    FractionController.BuildTemplate(RowFractionDigits, Palette.Ink, "Left"),
                    TemplateNodes.Text("Sign", RowDigits, QuestionViewArt.Right),
                    FractionController.BuildTemplate(RowFractionDigits, Palette.Ink, "Right")),
                CorrectSlot().Children(CheckMark()),
                AnswerSlot().Children(CrossMark(), TemplateNodes.Text("PlayerAnswer", RowDigits, QuestionViewArt.Wrong)))
            .Bind<MissedFractionComparisonQuestionItemController>((c, n) =>
            {
                // Left and Right are the node names passed to FractionController.BuildTemplate
                // above, and a mismatch throws here, before a row can be filled.
                c.leftController = n.Get<FractionController>("Question/Left");
                c.comparatorSignText = n.Get<Label>("Question/Sign");
                c.rightController = n.Get<FractionController>("Question/Right");
                c.answerText = n.Get<Label>("Answer/PlayerAnswer");
            });
}
