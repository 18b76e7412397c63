/*
 * Builds the match scene's node tree and connects the component's label and button fields to it.
 * Build puts a canvas into the scene and hangs the template under it; BuildTemplate attaches the
 * component and lays out the message, score and question panels and the button row. The Bind
 * callback then finds nodes by path, so a path there must match the names given in the tree. Start
 * and Refresh use these fields without null checks and need the binding done first.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

public sealed partial class MatchWire
{
    /// <summary>
    /// OnStart takes these from index 0 for seats that have no player, so there must be at least as
    /// many names as seats that can be left over.
    /// </summary>
    private static readonly string[] BotNames = ["Mia", "Leo", "Ana"];

    private Label statusText = null!;
    private Label logText = null!;
    private Label questionText = null!;
    /// <summary>
    /// Entry i shows seats[i]. Refresh loops over this array, not over the seats.
    /// </summary>
    private (Label Name, Label Score)[] seatRows = [];
    private Button rangeButton = null!;
    private Button recordButton = null!;
    private Button autoplayButton = null!;
    private Button restartButton = null!;

    /// <summary>The scene: a canvas holding the wire's one screen.</summary>
    public static void Build(Scene scene)
    {
        var canvas = scene.Add(new Node("Canvas", new RectTransform()));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        BuildTemplate().SetParent(canvas, worldPositionStays: false);
    }

    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(SceneName).With<Image>(i => i.Color = Palette.SkyBottom).With<MatchWire>()
            .Children(
                Text("Title", new Vector2(1800, 90), new Vector2(0, 480), "Match wire", 64, title: true),
                Text("Status", new Vector2(1800, 60), new Vector2(0, 410), "", 32, color: Palette.InkSoft),
                TemplateNodes.Ui("Messages", new Vector2(1200, 760), new Vector2(-320, -20)).Sprite("UI/panel").Children(
                    Text("Heading", new Vector2(1120, 60), new Vector2(0, 335), "Messages received", 40, title: true),
                    Text("Log", new Vector2(1140, 640), new Vector2(0, -30), "", 25, Alignment.UpperLeft)),
                TemplateNodes.Ui("Scores", new Vector2(600, 440), new Vector2(630, 140)).Sprite("UI/panel").Children(
                    Text("Heading", new Vector2(540, 60), new Vector2(0, 175), "Scores", 40, title: true),
                    Row(0), Row(1), Row(2), Row(3)),
                TemplateNodes.Ui("Question", new Vector2(600, 300), new Vector2(630, -250)).Sprite("UI/panel").Children(
                    Text("Text", new Vector2(540, 170), new Vector2(0, 45), "", 30),
                    Text("Keys", new Vector2(560, 80), new Vector2(0, -95), "Keys 1 2 3 answer · A autoplay · E end · R restart", 22, color: Palette.InkSoft)),
                TemplateNodes.TextButton("Range", "Range", "UI/button_blue", new Vector2(400, 110), new Vector2(-690, -470)),
                TemplateNodes.TextButton("Record", "Record", "UI/button_purple", new Vector2(400, 110), new Vector2(-230, -470)),
                TemplateNodes.TextButton("Autoplay", "Autoplay", "UI/button_green", new Vector2(400, 110), new Vector2(230, -470)),
                TemplateNodes.TextButton("Restart", "Restart", "UI/button_orange", new Vector2(400, 110), new Vector2(690, -470)))
            .Bind<MatchWire>((w, n) =>
            {
                w.statusText = n.Get<Label>("Status");
                w.logText = n.Get<Label>("Messages/Log");
                w.questionText = n.Get<Label>("Question/Text");
                // The four rows here must agree with Row(0) to Row(3) above: a row missing from
                // the tree breaks the lookup, and a fifth seat would play without being shown.
                w.seatRows = Enumerable.Range(0, 4)
                    .Select(i => (n.Get<Label>($"Scores/Seat{i}/Name"), n.Get<Label>($"Scores/Seat{i}/Score"))).ToArray();
                w.rangeButton = n.Get<Button>("Range");
                w.recordButton = n.Get<Button>("Record");
                w.autoplayButton = n.Get<Button>("Autoplay");
                w.restartButton = n.Get<Button>("Restart");
            });

    /// <summary>
    /// Rows go downwards 80 units apart and are 72 high, which leaves a gap of 8: seat 0 sits at y
    /// = 95, seat 3 at 95 - 240 = -145.
    /// </summary>
    private static Node Row(int seat) =>
        TemplateNodes.Ui($"Seat{seat}", new Vector2(540, 72), new Vector2(0, 95 - seat * 80)).Sprite("UI/panel_white")
            .Children(
                Text("Name", new Vector2(400, 64), new Vector2(-55, 0), "", 32, Alignment.MiddleLeft),
                Text("Score", new Vector2(100, 64), new Vector2(205, 0), "", 40, Alignment.MiddleRight, title: true));

    /// <summary>
    /// A null colour stands for Palette.Ink, because a default parameter value has to be a
    /// compile-time constant.
    /// </summary>
    private static Node Text(string name, Vector2 size, Vector2 position, string text, float fontSize,
        Alignment alignment = Alignment.MiddleCenter, bool title = false, Color? color = null) =>
        TemplateNodes.Ui(name, size, position).Label(text, fontSize, color ?? Palette.Ink, title, alignment, l => l.Truncate = true);
}
