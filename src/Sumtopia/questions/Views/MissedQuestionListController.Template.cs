/*
 * Builds the scrolling panel for missed questions and holds the measurements and building blocks
 * that the row templates share. The root carries the image, mask, scroll view and controller; its
 * Content child stacks the rows and grows with them. The row templates import this class
 * statically and call its row, slot and mark helpers.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class MissedQuestionListController
{
    public const string TemplateName = "MissedQuestionList";

    // One row of the list, in canvas units of the 1920 x 1080 design; every row kind uses the same columns.
    internal static readonly Vector2 RowSize = new(720, 100);
    internal const float RowDigits = 44;
    /// <summary>
    /// A fraction stacks two numbers, so 2 x 32 = 64 has to fit in the row height of 100.
    /// </summary>
    internal const float RowFractionDigits = 32;
    internal const float RowCountingIconSize = 24;
    internal const float MarkSize = 40;
    internal const float RowSpacing = 10;
    /// <summary>
    /// X is measured from the row's left edge. The columns end at 416, 564 and 712, which leaves 8
    /// between neighbours and 8 before the row's edge at 720; widening one means moving those after
    /// it.
    /// </summary>
    private static readonly (float X, float Width) QuestionColumn = (16, 400);
    private static readonly (float X, float Width) CorrectColumn = (424, 140);
    private static readonly (float X, float Width) AnswerColumn = (572, 140);

    /// <summary>
    /// Width less two insets is 736, enough for a 720 row. Five rows need 12 + 5 x 100 + 4 x 10 +
    /// 12 = 564, just past the height of 560, so scrolling starts there.
    /// </summary>
    internal static readonly Vector2 Size = new(760, 560);
    private const float Inset = 12;

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, Size)
            .With<Image>(i =>
            {
                i.Sprite = QuestionViewArt.Sprite(QuestionViewArt.Panel);
                i.Type = ImageType.Sliced;
                i.PixelsPerUnitMultiplier = 0.5f;
            })
            .With<Mask>()
            .With<ScrollView>(s => s.Vertical = true)
            .With<MissedQuestionListController>()
            .Children(
                TemplateNodes.Ui("Content", new RectTransform
                    {
                        AnchorMin = new Vector2(0, 1),
                        AnchorMax = new Vector2(1, 1),
                        Pivot = new Vector2(0.5f, 1),
                        SizeDelta = new Vector2(0, 0),
                    })
                    .With<VerticalLayout>(l =>
                    {
                        l.Spacing = RowSpacing;
                        l.Padding = Padding.All(Inset);
                        l.ChildAlignment = Alignment.UpperCenter;
                    })
                    .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize))
            .Bind<MissedQuestionListController>((c, n) =>
            {
                // The container has to be set first, since the scroll view's content is taken from
                // it; the root itself serves as viewport.
                c.container = n.NodeAt("Content");
                var scroll = n.GetComponent<ScrollView>()!;
                scroll.Content = (RectTransform)c.container.Transform;
                scroll.Viewport = (RectTransform)n.Transform;
            });

    /// <summary>The card every row kind is drawn on.</summary>
    internal static Node Row(string name) =>
        TemplateNodes.Ui(name, RowSize)
            .Children(TemplateNodes.Picture("Card", QuestionViewArt.Card, RowSize, sliced: true));

    internal static Node QuestionSlot() => Slot("Question", QuestionColumn);

    internal static Node CorrectSlot() => Slot("Correct", CorrectColumn);

    internal static Node AnswerSlot() => Slot("Answer", AnswerColumn);

    internal static Node CheckMark() => TemplateNodes.Picture("Check", QuestionViewArt.Check, new Vector2(MarkSize, MarkSize));

    internal static Node CrossMark() => TemplateNodes.Picture("Cross", QuestionViewArt.Cross, new Vector2(MarkSize, MarkSize));

    /// <summary>
    /// Anchor and pivot both sit at the left middle, so column.X is the slot's left edge.
    /// </summary>
    private static Node Slot(string name, (float X, float Width) column) =>
        TemplateNodes.Ui(name, new RectTransform
            {
                AnchorMin = new Vector2(0, 0.5f),
                AnchorMax = new Vector2(0, 0.5f),
                Pivot = new Vector2(0, 0.5f),
                AnchoredPosition = new Vector2(column.X, 0),
                SizeDelta = new Vector2(column.Width, RowSize.Y),
            })
            .With<HorizontalLayout>(l =>
            {
                l.Spacing = 10;
                l.ChildAlignment = Alignment.MiddleCenter;
            });
}
