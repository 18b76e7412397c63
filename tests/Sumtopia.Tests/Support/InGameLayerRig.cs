using R3;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Modes.Common;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;

namespace Sumtopia.Tests.Support;

/// <summary>
/// One in-game question layer, activated as the layer controller does, on the service runtime so its analytics
/// events are recorded; every emitted answer code is kept with the layer's index at that moment.
/// </summary>
public sealed class InGameLayerRig : IDisposable
{
    private readonly ServiceGame services = new ServiceGame().Start();
    private readonly IDisposable subscription;
    private readonly int eventsBefore;

    public InGameLayerRig(Func<Node> build, params string[] questions)
    {
        services.ReleaseReadiness();
        QuestionViewTemplates.Register();
        var canvas = new Node("Canvas", new RectTransform());
        services.Game.Scenes.ActiveScene!.Add(canvas);
        canvas.AddComponent<Canvas>();
        var node = build();
        node.SetParent(canvas, false);
        Layer = node.GetComponent<InGameLayer>()!;
        Questions.AddQuestions([.. questions.Select(q => new QuestionReceipt(q))]);
        Layer.Construct(Questions);
        services.Game.Run(Layer.OnInitialize());
        services.Game.Run(Layer.OnActivated());
        node.SetActive(true);
        subscription = Layer.ChooseAnswerObservable.Subscribe(code => Codes.Add((code, Layer.CurrentQuestionIndex)));
        eventsBefore = services.EventNames.Length;
    }

    public InGameLayer Layer { get; }

    public QuestionManager Questions { get; } = new();

    public List<(int Code, int Index)> Codes { get; } = [];

    public HeadlessGame Game => services.Game;

    /// <summary>The analytics events since the layer was activated.</summary>
    public string[] Events => services.EventNames[eventsBefore..];

    /// <summary>A real tap at the button's centre, so a button that is not interactable takes none.</summary>
    public void Tap(int option) => Game.Click(Layer._answerBts[option]);

    public void Dispose()
    {
        subscription.Dispose();
        services.Dispose();
    }
}
