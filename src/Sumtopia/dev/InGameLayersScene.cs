using System.Numerics;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Modes.Common;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "InGameLayers": the five in-game question layers side by side over plain backdrops, one per
/// question group: racing and basketball answered wrongly (the tapped mark, the right answer in full colour),
/// basketball, climbing and zombie with their clocks, tower's lucky fraction with the power-up, zombie answered wrongly.
/// </summary>
public static partial class InGameLayersScene
{
    public const string Name = "InGameLayers";

    private const int Repeats = 100;

    /// <summary>What each cell shows: the layer, its question, the option tapped (or none) and the lucky percentage.</summary>
    private static readonly (Func<Node> Build, string Question, int? Tap, int Percent, long Clock)[] Cells =
    [
        (RacingInGameLayer.BuildTemplate, QuestionViewsScene.Questions[0], 1, 0, 0),
        (BasketBallInGameLayer.BuildTemplate, QuestionViewsScene.Questions[1], 2, 0, 95),
        (ClimbingInGameLayer.BuildTemplate, QuestionViewsScene.Questions[2], null, 0, 47),
        (TowerInGameLayer.BuildTemplate, QuestionViewsScene.Questions[3], null, 100, 0),
        (ZombieInGameLayer.BuildTemplate, QuestionViewsScene.Questions[4], 0, 0, 9),
    ];

    public static void Build(Scene scene)
    {
        QuestionViewTemplates.Register();
        var canvas = new Node("Canvas", new RectTransform());
        scene.Add(canvas);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        TemplateNodes.Fill("Background").Sprite("UI/panel_white", Backdrop).SetParent(canvas, false);
        for (var i = 0; i < Cells.Length; i++)
        {
            var (build, question, tap, percent, clock) = Cells[i];
            var cell = Cell(i);
            cell.SetParent(canvas, false);
            var node = build();
            node.SetParent(cell.Find("Screen")!, false);
            var cue = node.AddComponent<Cue>();
            (cue.Question, cue.Tap, cue.Percent, cue.Clock) = (question, tap, percent, clock);
        }
    }

    /// <summary>
    /// Runs its layer as a match would once the scene is injected: activated with its own questions, one shown,
    /// then the tap if any.
    /// </summary>
    private sealed class Cue : Behaviour
    {
        public string Question = "";
        public int? Tap;
        public int Percent;
        public long Clock;

        protected override void Start() => Show(GetComponent<InGameLayer>()!, Question, Tap, Percent, Clock);
    }

    private static void Show(InGameLayer layer, string question, int? tap, int percent, long clock)
    {
        // the same question over and over, so a layer that moves on after its wait shows it again
        var questions = new QuestionManager();
        questions.AddQuestions([.. Enumerable.Repeat(new QuestionReceipt(question), Repeats)]);
        layer.Construct(questions);
        layer.OnInitialize().Forget("in-game layer initialise");
        layer.OnActivated().Forget("in-game layer activate");
        layer.Node.SetActive(true);
        layer.SetPercent(percent);
        layer.ShowNextQuestion();
        if (clock > 0) layer.ShowTimer(clock);
        // the climbing manager plays the cross-fade during its intro; here the screen after it
        if (layer is ClimbingInGameLayer climbing) climbing.screenTransition?.SetActive(false);
        if (tap is { } option) layer.Node.AddComponent<Tapper>().Option = option;
    }

    /// <summary>Taps its option whenever the layer offers a question, so the answered state stays on screen.</summary>
    private sealed class Tapper : Behaviour
    {
        public int Option;

        protected override void Update()
        {
            var layer = GetComponent<InGameLayer>()!;
            if (layer._answerBts[Option].Interactable) layer._answerBts[Option].OnClick.Invoke();
        }
    }
}
