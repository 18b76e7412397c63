/*
 * Builds the list row for a missed integer comparison, made of plain labels: number, sign, number,
 * then a check mark and the player's sign beside a cross. The labels start empty and Bind wires
 * them to the fields that ShowQuestion fills.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using static Sumtopia.Questions.Views.MissedQuestionListController;

namespace Sumtopia.Questions.Views;

public partial class MissedIntegerComparisonQuestionItemController
{
    public const string TemplateName = "MissedIntegerComparisonQuestionItem";

    // The right sign stands between the numbers, so the row reads as a true statement.
    internal static Node BuildTemplate() =>
        Row(TemplateName)
            .With<MissedIntegerComparisonQuestionItemController>()
            .Children(
                QuestionSlot().Children(
                    TemplateNodes.Text("Left", RowDigits, Palette.Ink),
                    TemplateNodes.Text("Sign", RowDigits, QuestionViewArt.Right),
                    TemplateNodes.Text("Right", RowDigits, Palette.Ink)),
                CorrectSlot().Children(CheckMark()),
                AnswerSlot().Children(CrossMark(), TemplateNodes.Text("PlayerAnswer", RowDigits, QuestionViewArt.Wrong)))
            .Bind<MissedIntegerComparisonQuestionItemController>((c, n) =>
            {
                // Left and Right name labels inside the question slot; Get checks the component
                // type too, so swapping one for another kind of node throws.
                c.leftText = n.Get<Label>("Question/Left");
                c.comparatorSignText = n.Get<Label>("Question/Sign");
                c.rightText = n.Get<Label>("Question/Right");
                c.answerText = n.Get<Label>("Answer/PlayerAnswer");
            });
}
