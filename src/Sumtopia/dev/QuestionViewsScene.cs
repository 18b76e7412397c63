/*
 * Lays out sample questions on one 1920 by 1080 canvas so that the views can be compared at a
 * glance. Build registers the templates first, then fills the left side with question areas and
 * answer bubbles, the upper right with a counting gallery and the lower right with the
 * missed-question list. The views come from templates and are fed the same receipt objects that
 * Answered turns into answered questions. Panel, At and Label do the placing, measured from a
 * parent's top-left corner.
 */
using System.Numerics;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;
using Sumtopia.Engine.UI;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene with every question view, counting from 1 to 20 and a missed-question list
/// (--scene QuestionViews).
/// </summary>
public static class QuestionViewsScene
{
    public const string Name = "QuestionViews";

    /// <summary>One question of each group, as the in-game layers receive them.</summary>
    public static readonly string[] Questions =
    [
        "0:7,5:12:12,9,15:",
        "9:12,7:9:1,0,2:",
        "8:14:14:12,14,17:0",
        "4:1/2,1/3:5/6:5/6,1/2,7/9:",
        "12:3/4,1/2:0:2,0,1:",
    ];

    /// <summary>Ten missed questions (receipt text, the option the player chose).</summary>
    public static readonly (string Receipt, string Answer)[] Missed =
    [
        ("2:7,8:56:54,56,63:", "54"),
        ("11:3,9:11:0,1,2:", "0"),
        ("8:14:14:12,14,17:1", "12"),
        ("4:1/2,1/3:5/6:5/6,1/2,7/9:", "1/2"),
        ("12:3/4,1/2:0:2,0,1:", "2"),
        ("1:15,8:7:7,9,4:", "9"),
        ("8:6:6:5,6,8:2", "5"),
        ("10:5,5:10:1,0,2:", "0"),
        ("6:2/3,3/4:1/2:1/2,2/5,3/7:", "2/5"),
        ("3:12,4:3:3,4,8:", "4"),
    ];

    private static readonly Color Sky = new(0.847f, 0.953f, 1f);
    private const float QuestionScale = 0.75f;
    private const float GalleryScale = 0.235f;

    public static void Build(Scene scene)
    {
        // Must come before the first Templates.Instantiate below, which looks the views up by
        // template name.
        QuestionViewTemplates.Register();
        var numbers = FontLibrary.Load("Andika-Bold");
        var panel = QuestionViewArt.Sprite("UI/panel");
        var card = QuestionViewArt.Sprite("UI/panel_white");
        var bubble = QuestionViewArt.Sprite("UI/bubble_answer");

        var canvas = new Node("Canvas", new RectTransform());
        scene.Add(canvas);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var background = At(canvas, "Background", 0, 0, 1920, 1080);
        background.AddComponent<Image>().Color = Sky;

        // left: the in-game question area for each group, with its three answer bubbles
        for (var i = 0; i < Questions.Length; i++)
        {
            var receipt = new QuestionReceipt(Questions[i]);
            // Rows are 208 apart and 196 high, which leaves gaps of 12. The fifth starts at 856
            // and ends at 1052, so a sixth question would run off the canvas.
            var holder = Panel(canvas, $"Question{i}", 20, 24 + i * 208, 980, 196, panel);
            var view = Templates.Instantiate<QuestionView>(QuestionView.TemplateName, holder);
            var rt = (RectTransform)view.Transform;
            rt.Anchor = new Vector2(0, 0.5f);
            // The pivot lies on the left edge at half height, so scaling shrinks the view towards
            // that point and its left edge stays 24 from the holder's.
            rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(24, 0);
            rt.LocalScale = new Vector3(QuestionScale, QuestionScale, 1);
            view.ShowQuestion(receipt);
            // Three is fixed here and in the layout, so each entry in Questions needs three
            // options. The last bubble ends at 882 + 92 = 974, just inside the 980 wide panel.
            for (var option = 0; option < 3; option++)
            {
                var b = At(holder, $"Answer{option}", 694 + option * 94, 50, 92, 92);
                b.AddComponent<Image>().Sprite = bubble;
                Label(At(b, "Inset", 10, 10, 72, 72), QuestionTexts.OptionText(receipt, option), numbers, 42);
            }
        }

        // right, top: counting from 1 to 20 icons
        var gallery = Panel(canvas, "Counting", 1020, 24, 880, 424, panel);
        for (var count = 1; count <= CountingRows.MaxIcons; count++)
        {
            // Fills four columns row by row, starting from zero. Count 7 has index 6, so column 2
            // and row 1, at x 444 and y 94. Count 20 ends at y 410, inside the 424 high panel.
            int column = (count - 1) % 4, row = (count - 1) / 4;
            var cell = At(gallery, $"Count{count}", 20 + column * 212, 14 + row * 80, 206, 76);
            var image = cell.AddComponent<Image>();
            image.Sprite = card;
            image.Type = ImageType.Sliced;
            image.PixelsPerUnitMultiplier = 0.4f;
            var number = At(cell, "Number", 0, 0, 206, 30);
            Label(number, count.ToString(System.Globalization.CultureInfo.InvariantCulture), numbers, 24);
            var counting = Templates.Instantiate<CountingQuestionController>(CountingQuestionController.TemplateName, cell);
            var crt = (RectTransform)counting.Transform;
            crt.Anchor = new Vector2(0.5f, 0);
            // Scaled around the bottom centre, so the icons stay 6 above the cell's lower edge
            // whatever GalleryScale is, and the number keeps the strip at the top.
            crt.Pivot = new Vector2(0.5f, 0);
            crt.AnchoredPosition = new Vector2(0, 6);
            crt.LocalScale = new Vector3(GalleryScale, GalleryScale, 1);
            // The icon index runs from 0 to 3 in step with the column, so each column shows one
            // kind of icon.
            counting.ShowQuestion(new CountingQuestion { Count = count, IconIndex = (count - 1) % 4 });
        }

        // right, bottom: the missed-question list of the end-of-match screen
        var list = Templates.Instantiate<MissedQuestionListController>(MissedQuestionListController.TemplateName, canvas);
        var lrt = (RectTransform)list.Transform;
        lrt.Anchor = new Vector2(0, 1);
        lrt.Pivot = new Vector2(0, 1);
        // Starts 20 below the gallery, which ends at 24 + 424 = 448, and is centred under it: both
        // have their middle at x 1460.
        lrt.AnchoredPosition = new Vector2(1080, -468);
        lrt.SizeDelta = new Vector2(760, 592);
        list.AddQuestions(Missed.Select(m => Answered(m.Receipt, m.Answer)).ToList());
    }

    private static Node Panel(Node parent, string name, float x, float y, float width, float height, Sprite sprite)
    {
        var node = At(parent, name, x, y, width, height);
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 0.5f;
        return node;
    }

    /// <summary>A child placed by its top-left corner, y down from the parent's top edge.</summary>
    private static Node At(Node parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name, new RectTransform
        {
            Anchor = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            SizeDelta = new Vector2(width, height),
        });
        // Parented before it is positioned, so that the position counts from the new parent's
        // corner. The y is negated because the UI's y axis points up: a y of 232 becomes -232.
        node.SetParent(parent, worldPositionStays: false);
        ((RectTransform)node.Transform).AnchoredPosition = new Vector2(x, -y);
        return node;
    }

    private static void Label(Node node, string text, Font font, float size)
    {
        // The zero size is only a placeholder, since Stretch then makes the text node fill its
        // parent.
        var label = At(node, "Text", 0, 0, 0, 0);
        ((RectTransform)label.Transform).Stretch();
        var l = label.AddComponent<Label>();
        l.Text = text;
        l.Font = font;
        l.FontSize = size;
        l.Color = Palette.Ink;
        l.WordWrap = false;
        l.Alignment = Alignment.MiddleCenter;
        // Best fit shrinks a long text such as a fraction until it fits the bubble, while MaxSize
        // stops a short one from growing past the requested size.
        l.BestFit = true;
        l.MaxSize = size;
    }

    /// <summary>A question as the match bookkeeping keeps it once the player has answered it.</summary>
    public static QuestionPlayerReceipt Answered(string receiptText, string answer)
    {
        // Goes through the same parser as the live questions, so the list shows what a match
        // would. The answer is not checked against the options here; callers must pass the text of
        // one of them.
        var receipt = new QuestionReceipt(receiptText);
        return new QuestionPlayerReceipt
        {
            QuestionType = receipt.QuestionType,
            Question = receipt.Question,
            Result = receipt.Result,
            Results = receipt.Results,
            Extra = receipt.Extra,
            PlayerAnswer = answer,
        };
    }
}
