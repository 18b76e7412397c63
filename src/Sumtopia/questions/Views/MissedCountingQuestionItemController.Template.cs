/*
 * Builds the list row for a missed counting question, with the icons, the right count and the
 * player's answer in the three slots shared by the list's rows. Bind runs on the finished tree and
 * wires the children to the fields that ShowQuestion fills.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using static Sumtopia.Questions.Views.MissedQuestionListController;

namespace Sumtopia.Questions.Views;

public partial class MissedCountingQuestionItemController
{
    public const string TemplateName = "MissedCountingQuestionItem";

    internal static Node BuildTemplate() =>
        Row(TemplateName)
            .With<MissedCountingQuestionItemController>()
            .Children(
                QuestionSlot().Children(
                    CountingQuestionController.BuildTemplate("Counting", new Vector2(380, RowSize.Y), RowCountingIconSize)),
                CorrectSlot().Children(CheckMark(), TemplateNodes.Text("CorrectAnswer", RowDigits, QuestionViewArt.Right)),
                AnswerSlot().Children(CrossMark(), TemplateNodes.Text("PlayerAnswer", RowDigits, QuestionViewArt.Wrong)))
            .Bind<MissedCountingQuestionItemController>((c, n) =>
            {
                // Slot name, slash, child name: renaming a node without its path makes Get throw.
                c.questionController = n.Get<CountingQuestionController>("Question/Counting");
                c.correctAnswerText = n.Get<Label>("Correct/CorrectAnswer");
                c.answerText = n.Get<Label>("Answer/PlayerAnswer");
            });
}
