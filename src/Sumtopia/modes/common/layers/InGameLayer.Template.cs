/*
 * Builds the node tree that the question layers share and binds its nodes to the layer's fields.
 * BuildTemplate nests the question card, the buttons and two answer groups under one holder, then
 * finds them again by path, so renaming a node means changing its path too. Buttons and labels
 * both take their positions from BubbleAt, which keeps label k over button k. Both answer groups
 * start hidden, and the layer's UpdateDisplay shows the one that suits the question.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Text;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Questions.Views;

namespace Sumtopia.Modes.Common;

public abstract partial class InGameLayer
{
    /// <summary>Buttons and texts of an answered question, except the right answer's.</summary>
    public static readonly Color Dimmed = Color.FromBytes(200, 200, 200, 128);

    /// <summary>The colour of the answer texts at full strength; the feedback tints it.</summary>
    internal static readonly Color AnswerInk = Palette.Ink;

    internal const string LuckySprite = "Sprites/Common/lucky";
    private const float Bubble = 210;
    private const float BubbleSpacing = 240;
    private static readonly Vector2 HolderSize = new(1840, 300);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 AnswersCentre = new(470, 0);

    /// <summary>
    /// Starts from AnswerInk each time, not from the label's current colour, so repeated tints
    /// don't build up.
    /// </summary>
    protected static void TintText(Label text, Color tint) => text.Color = AnswerInk * tint;

    /// <summary>
    /// The layer's tree: the question area along the bottom edge (the question card, its power-up icon and three
    /// answer bubbles), the clock at the top when the mode has one, then the mode's own extras on top.
    /// </summary>
    protected static Node BuildTemplate<T>(bool marks, bool clock, params Node[] extras) where T : InGameLayer, new() =>
        TemplateNodes.Fill(typeof(T).Name)
            .With<T>()
            .Children([
                TemplateNodes.Ui("QuestionHolder", HolderSize, new Vector2(0, 175), Bottom)
                    .Sprite("UI/panel")
                    .Children(
                        TemplateNodes.Ui("Question", QuestionView.Size, new Vector2(-440, 0))
                            .Children(QuestionView.BuildTemplate()),
                        TemplateNodes.Picture("PowerUp", LuckySprite, new Vector2(150, 150)).At(new Vector2(-860, 120)).Hidden(),
                        Buttons(marks),
                        AnswerGroup("AnswerGroup"),
                        AnswerGroup("AnswerComparisonGroup")),
                .. clock ? [Clock()] : Array.Empty<Node>(),
                .. extras])
            .Bind<T>((layer, n) =>
            {
                layer.questionHolder = n.NodeAt("QuestionHolder");
                layer.questionView = n.Get<QuestionView>("QuestionHolder/Question/" + QuestionView.TemplateName);
                // Groups 0 to 4 are children 1 to 5 of the question view; child 0 is skipped, so
                // the order of the view's children matters.
                layer.questionObjects = [.. Enumerable.Range(0, 5).Select(g => layer.questionView.Node.Children[g + 1])];
                layer._answerBts = [.. Enumerable.Range(0, 3).Select(k => n.Get<Button>($"QuestionHolder/Buttons/Answer{k}"))];
                // Without marks the array stays empty, and OnAnswerTapped indexes it when
                // Settings.SelectionMarks is true, so a mode must give both the same value.
                if (marks) layer._answerBtSelects = [.. Enumerable.Range(0, 3).Select(k => n.Get<Image>($"QuestionHolder/Buttons/Answer{k}/Select"))];
                layer.answerTexts = [.. Enumerable.Range(0, 3).Select(k => n.Get<Label>($"QuestionHolder/AnswerGroup/Text{k}"))];
                layer.answerComparisonTexts = [.. Enumerable.Range(0, 3).Select(k => n.Get<Label>($"QuestionHolder/AnswerComparisonGroup/Text{k}"))];
                layer.answerGroupObject = n.NodeAt("QuestionHolder/AnswerGroup");
                layer.answerComparisonGroupObject = n.NodeAt("QuestionHolder/AnswerComparisonGroup");
                layer.powerUpIcon = n.NodeAt("QuestionHolder/PowerUp");
                // Without a clock timeText stays null, and ShowTimer then does nothing.
                if (clock) layer.timeText = n.Get<Label>("Clock/Time");
            });

    /// <summary>
    /// Bubble 1 sits at the centre: k = 0, 1, 2 give x = 230, 470, 710, which leaves 30 between
    /// bubbles 210 wide.
    /// </summary>
    private static Vector2 BubbleAt(int k) => AnswersCentre + new Vector2((k - 1) * BubbleSpacing, 0);

    /// <summary>
    /// The layer colours the buttons itself, so their own transition is off. TargetGraphic must be
    /// bound, because SetImageColor reaches the image through it.
    /// </summary>
    private static Node Buttons(bool marks) =>
        TemplateNodes.Fill("Buttons").Children([.. Enumerable.Range(0, 3).Select(k =>
            TemplateNodes.Ui($"Answer{k}", new Vector2(Bubble), BubbleAt(k))
                .Sprite("UI/bubble_answer", raycast: true)
                .With<Button>(b => b.Transition = SelectableTransition.None)
                .Children(marks
                    ? [TemplateNodes.Ui("Select", new Vector2(Bubble + 36)).Sprite("UI/bubble_answer_glow").Hidden()]
                    : [])
                .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>()))]);

    private static Node AnswerGroup(string name) =>
        TemplateNodes.Fill(name).Children([.. Enumerable.Range(0, 3).Select(k =>
            TemplateNodes.Ui($"Text{k}", new Vector2(Bubble - 50), BubbleAt(k))
                .Label("", 88, AnswerInk, setup: l =>
                {
                    l.Font = FontLibrary.Load(TemplateNodes.NumbersFont);
                    // With wrapping off an answer stays on one line, and best fit sizes it to the
                    // 160-unit box (210 - 50), up to 88.
                    l.WordWrap = false;
                    l.BestFit = true;
                    l.MaxSize = 88;
                }))]).Hidden();

    /// <summary>
    /// Reads 02:00 until the first ShowTimer call replaces it.
    /// </summary>
    private static Node Clock() =>
        TemplateNodes.Ui("Clock", new Vector2(300, 110), new Vector2(0, -80), Top)
            .Sprite("UI/panel_dark")
            .Children(TemplateNodes.Fill("Time", 16, 8, 16, 8).Label("02:00", 64, Palette.White, title: true));
}
