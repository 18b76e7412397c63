using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Questions.Views;

namespace Sumtopia.Tests.Support;

/// <summary>A headless game with a 1920 x 1080 canvas and the question templates registered.</summary>
public sealed class ViewsGame : IDisposable
{
    public ViewsGame()
    {
        Game = new HeadlessGame();
        Game.Host.SetScreenSize(1920, 1080);
        Game.EmptyScene();
        QuestionViewTemplates.Register();
        Canvas = new Node("Canvas", new RectTransform());
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();
    }

    public HeadlessGame Game { get; }
    public Node Canvas { get; }

    public T Add<T>(string template) where T : class => Templates.Instantiate<T>(template, Canvas);

    /// <summary>Runs the UI layout as a drawn frame would.</summary>
    public void Layout() => Game.Presentation().Ui.Refresh();

    /// <summary>Children that are still part of the picture (not hidden, not on their way out).</summary>
    public static List<Node> Live(Node node) => node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    public void Dispose() => Game.Dispose();
}
