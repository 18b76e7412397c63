using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Tests.Support;

/// <summary>A headless game with a layer controller and a popup controller (with background and lock) in one scene.</summary>
public sealed class ViewHarness : IDisposable
{
    public readonly HeadlessGame Game = new();
    public readonly LayerController Layers;
    public readonly PopupController Popups;
    public readonly Node Background;
    public readonly Node Lock;

    /// <summary>Every view's stream and every callback made by <see cref="Callback"/>, in order.</summary>
    public static readonly List<string> Sink = [];

    public ViewHarness(Action<IServiceCollection>? services = null)
    {
        Sink.Clear();
        Game.Host.InstallServices(s =>
        {
            s.AddSingleton<BaseView.Factory, ViewController.ViewFactory>();
            services?.Invoke(s);
        });
        Presentation.EnsureInstalled(Game.Host);
        var scene = Game.EmptyScene("Views");

        var layerNode = scene.Add(new Node("Layers"));
        Layers = layerNode.AddComponent<LayerController>();
        Background = scene.Add(new Node("PopupBackground"));
        Background.SetActive(false);
        var popupNode = scene.Add(new Node("Popups"));
        Popups = popupNode.AddComponent<PopupController>();
        Lock = scene.Add(new Node("PopupLock"));
        Lock.SetActive(false);
        Popups._background = Background;
        Popups._lockPopup = Lock;
        Injector.Inject(layerNode);
        Injector.Inject(popupNode);

        Register<LayerA>(Layers);
        Register<LayerB>(Layers);
        Register<LayerC>(Layers);
        Register<PopupA>(Popups);
        Register<PopupB>(Popups);
        Register<PopupC>(Popups);
        Register<LayerA>(Popups); // a view that is not a popup
        Register<FailingPopup>(Popups);
        Register<FailingClosePopup>(Popups);
        Templates.Register("TestClosablePopup", () =>
        {
            var node = new Node(nameof(ClosablePopup));
            var popup = node.AddComponent<ClosablePopup>();
            var close = new Node("Close", new RectTransform());
            close.SetParent(node, false);
            close.AddComponent<Image>();
            popup._closeBt = close.AddComponent<Button>();
            return node;
        });
        Popups.viewList.Add(ViewTemplate.Of<ClosablePopup>("TestClosablePopup"));
    }

    /// <summary>A state callback that records what it is told.</summary>
    public static Action<ViewState> Callback(string name) => s => Sink.Add($"{name} callback {s}");

    public static void Register<T>(ViewController controller) where T : BaseView, new()
    {
        var name = "Test" + typeof(T).Name;
        Templates.Register(name, () =>
        {
            var node = new Node(typeof(T).Name);
            node.AddComponent<T>();
            return node;
        });
        controller.viewList.Add(ViewTemplate.Of<T>(name));
    }

    public IReadOnlyList<string> Warnings => Game.Warnings;

    public IReadOnlyList<string> Errors => Game.Errors;

    /// <summary>Steps frames until the task ends (a few seconds of game time at most) and gives its result.</summary>
    public T Run<T>(Task<T> task, float maxSeconds = 5f) => Game.Run(task, maxSeconds);

    public void Run(Task task, float maxSeconds = 5f) => Game.Run(task, maxSeconds);

    public void Dispose()
    {
        TweenManager.Default.KillAll();
        Game.Dispose();
    }
}

/// <summary>A view that records every state it passes through, on its stream and in its callback.</summary>
public interface IRecordingView
{
    List<string> Trace { get; }
}

public class LayerA : BaseLayer, IRecordingView
{
    public List<string> Trace { get; } = [];

    public override Task OnInitialize()
    {
        var init = base.OnInitialize();
        StageSubscribe(s =>
        {
            Trace.Add(s.ToString());
            ViewHarness.Sink.Add($"{GetType().Name} stream {s}");
        });
        return init;
    }
}

public sealed class LayerB : LayerA;

public sealed class LayerC : LayerA;

public class PopupA : BasePopup, IRecordingView
{
    public List<string> Trace { get; } = [];

    public override Task OnInitialize()
    {
        var init = base.OnInitialize();
        StageSubscribe(s =>
        {
            Trace.Add(s.ToString());
            ViewHarness.Sink.Add($"{GetType().Name} stream {s}");
        });
        return init;
    }
}

public sealed class PopupB : PopupA;

/// <summary>A popup without animation, like the general popups.</summary>
public sealed class PopupC : PopupA
{
    public override Task OnOpeningEffect()
    {
        Node.SetActive(true);
        return Task.CompletedTask;
    }

    public override Task OnClosingEffect()
    {
        Node.SetActive(false);
        return Task.CompletedTask;
    }
}

public sealed class ClosablePopup : PopupA;

/// <summary>A popup whose opening effect fails.</summary>
public sealed class FailingPopup : PopupA
{
    public override Task OnOpeningEffect() => throw new InvalidOperationException("effect failed");
}

/// <summary>A popup whose closing effect fails.</summary>
public sealed class FailingClosePopup : PopupA
{
    public override Task OnClosingEffect() => throw new InvalidOperationException("closing effect failed");
}
