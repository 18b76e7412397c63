/*
 * Builds the list row for a missed integer operation, with the whole question in a single label.
 * Bind wires the three labels, built empty, to the fields that ShowQuestion fills.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using static Sumtopia.Questions.Views.MissedQuestionListController;

namespace Sumtopia.Questions.Views;

public partial class MissedIntegerQuestionItemController
{
    public const string TemplateName = "MissedIntegerQuestionItem";

    /// <summary>
    /// Row and the slot helpers come from MissedQuestionListController through the static using,
    /// which keeps the columns aligned across row kinds.
    /// </summary>
    internal static Node BuildTemplate() =>
        Row(TemplateName)
            .With<MissedIntegerQuestionItemController>()
            .Children(
                QuestionSlot().Children(TemplateNodes.Text("QuestionText", RowDigits, Palette.Ink)),
                CorrectSlot().Children(CheckMark(), TemplateNodes.Text("CorrectAnswer", RowDigits, QuestionViewArt.Right)),
                AnswerSlot().Children(CrossMark(), TemplateNodes.Text("PlayerAnswer", RowDigits, QuestionViewArt.Wrong)))
            .Bind<MissedIntegerQuestionItemController>((c, n) =>
            {
                c.questionText = n.Get<Label>("Question/QuestionText");
                c.correctAnswerText = n.Get<Label>("Correct/CorrectAnswer");
                c.answerText = n.Get<Label>("Answer/PlayerAnswer");
            });
}
