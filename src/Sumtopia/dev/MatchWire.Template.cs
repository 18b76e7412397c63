using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Questions.Views;

namespace Sumtopia.Dev;

public sealed partial class MatchWire
{
    private static readonly string[] BotNames = ["Mia", "Leo", "Ana"];
    private static readonly Color Sky = new(0.847f, 0.953f, 1f);
    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Soft = Palette.InkSoft;

    private Label statusText = null!;
    private Label logText = null!;
    private Label questionText = null!;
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
        TemplateNodes.Fill(SceneName).With<Image>(i => i.Color = Sky).With<MatchWire>()
            .Children(
                Text("Title", new Vector2(1800, 90), new Vector2(0, 480), "Match wire", 64, Ink, title: true),
                Text("Status", new Vector2(1800, 60), new Vector2(0, 410), "", 32, Soft),
                Panel("Messages", new Vector2(1200, 760), new Vector2(-320, -20)).Children(
                    Text("Heading", new Vector2(1120, 60), new Vector2(0, 335), "Messages received", 40, Ink, title: true),
                    Text("Log", new Vector2(1140, 640), new Vector2(0, -30), "", 25, Ink, Alignment.UpperLeft)),
                Panel("Scores", new Vector2(600, 440), new Vector2(630, 140)).Children(
                    Text("Heading", new Vector2(540, 60), new Vector2(0, 175), "Scores", 40, Ink, title: true),
                    Row(0), Row(1), Row(2), Row(3)),
                Panel("Question", new Vector2(600, 300), new Vector2(630, -250)).Children(
                    Text("Text", new Vector2(540, 170), new Vector2(0, 45), "", 30, Ink),
                    Text("Keys", new Vector2(560, 80), new Vector2(0, -95), "Keys 1 2 3 answer · A autoplay · E end · R restart", 22, Soft)),
                Button("Range", "button_blue", new Vector2(-690, -470)),
                Button("Record", "button_purple", new Vector2(-230, -470)),
                Button("Autoplay", "button_green", new Vector2(230, -470)),
                Button("Restart", "button_orange", new Vector2(690, -470)))
            .Bind<MatchWire>((w, n) =>
            {
                w.statusText = n.Get<Label>("Status");
                w.logText = n.Get<Label>("Messages/Log");
                w.questionText = n.Get<Label>("Question/Text");
                w.seatRows = Enumerable.Range(0, 4)
                    .Select(i => (n.Get<Label>($"Scores/Seat{i}/Name"), n.Get<Label>($"Scores/Seat{i}/Score"))).ToArray();
                w.rangeButton = n.Get<Button>("Range");
                w.recordButton = n.Get<Button>("Record");
                w.autoplayButton = n.Get<Button>("Autoplay");
                w.restartButton = n.Get<Button>("Restart");
            });

    private static Node Row(int seat) =>
        TemplateNodes.Ui($"Seat{seat}", new Vector2(540, 72), new Vector2(0, 95 - seat * 80)).With<Image>(i =>
            {
                i.Sprite = CoreAssets.Sprite("UI/panel_white");
                i.Type = ImageType.Sliced;
                i.RaycastTarget = false;
            })
            .Children(
                Text("Name", new Vector2(400, 64), new Vector2(-55, 0), "", 32, Ink, Alignment.MiddleLeft),
                Text("Score", new Vector2(100, 64), new Vector2(205, 0), "", 40, Ink, Alignment.MiddleRight, title: true));

    private static Node Panel(string name, Vector2 size, Vector2 position) =>
        TemplateNodes.Ui(name, size, position).With<Image>(i =>
        {
            i.Sprite = CoreAssets.Sprite("UI/panel");
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });

    private static Node Button(string name, string sprite, Vector2 position) =>
        TemplateNodes.Ui(name, new Vector2(400, 110), position)
            .With<Image>(i =>
            {
                i.Sprite = CoreAssets.Sprite("UI/" + sprite);
                i.Type = ImageType.Sliced;
            })
            .With<Button>(b => b.TargetGraphic = b.GetComponent<Image>())
            .Children(Text("Caption", new Vector2(360, 90), new Vector2(0, 4), name, 38, Color.White, title: true));

    private static Node Text(string name, Vector2 size, Vector2 position, string text, float fontSize, Color color,
        Alignment alignment = Alignment.MiddleCenter, bool title = false) =>
        TemplateNodes.Ui(name, size, position).With<Label>(l =>
        {
            l.Font = FontLibrary.Load(title ? TemplateNodes.TitleFont : TemplateNodes.BodyFont);
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.RaycastTarget = false;
            l.Truncate = true;
            l.Text = text;
        });
}
