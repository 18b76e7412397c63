using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// The drawing, input, UI, tween and audio systems of a host. They install themselves into the running host
/// the first time a scene uses a camera, sprite, canvas, tween or sound; headless hosts get the null drawing
/// backend, a scripted input source and the silent audio backend.
/// </summary>
public sealed class Presentation
{
    private Presentation(GameHost host)
    {
        Host = host;
        if (host.IsHeadless)
        {
            Backend = new NullRenderBackend(Math.Max(1, host.ScreenWidth), Math.Max(1, host.ScreenHeight));
            Scripted = new ScriptedInputSource();
            InputState = new InputState(Scripted);
            Audio = new SilentAudioBackend();
        }
        else
        {
            Backend = new RaylibRenderBackend();
            InputState = new InputState(new RaylibInputSource(Backend));
            Audio = (IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new SilentAudioBackend();
        }
        Ui = new UiSystem(this);
        Tweens = TweenManager.Default;
    }

    public GameHost Host { get; }
    public IRenderBackend Backend { get; }
    public InputState InputState { get; }

    /// <summary>The input script of a headless host (null with a window).</summary>
    public ScriptedInputSource? Scripted { get; }

    public IAudioBackend Audio { get; }
    public UiSystem Ui { get; }
    public TweenManager Tweens { get; }

    /// <summary>The running host's presentation, if it has been installed.</summary>
    public static Presentation? Current => GameHost.Current?.GetSystem<PresentationSystem>()?.Presentation;

    public static IRenderBackend? CurrentBackend => Current?.Backend;

    /// <summary>Installs the systems into the running host (once); null without a host.</summary>
    public static Presentation? EnsureInstalled() => GameHost.Current is { } host ? EnsureInstalled(host) : null;

    public static Presentation EnsureInstalled(GameHost host)
    {
        if (host.GetSystem<PresentationSystem>() is { } existing) return existing.Presentation;
        var p = new Presentation(host);
        host.AddSystem(new PresentationSystem(p, EnginePhase.Input), order: -100);
        host.AddSystem(new UiEventSystem(p), order: 100);
        host.AddSystem(new PresentationSystem(p, EnginePhase.Update), order: 100);
        host.AddSystem(new PresentationSystem(p, EnginePhase.Tweens));
        host.AddSystem(new PresentationSystem(p, EnginePhase.Draw));
        Input.Input.Current = p.InputState;
        TweenManager.TargetGoneTest = IsGone;
        return p;
    }

    private static bool IsGone(object target) => target switch
    {
        Component c => c.IsDestroyed,
        Node n => n.IsDestroyed,
        Transform t => t.Node.IsDestroyed,
        _ => false,
    };

    internal void RunInput()
    {
        if (Backend is NullRenderBackend nb && (nb.ScreenWidth != Host.ScreenWidth || nb.ScreenHeight != Host.ScreenHeight)
            && Host.ScreenWidth > 0 && Host.ScreenHeight > 0)
            nb.Resize(Host.ScreenWidth, Host.ScreenHeight);
        Input.Input.Current = InputState;
        InputState.Update();
    }

    internal void RunDraw()
    {
        Backend.BeginFrame();
        try
        {
            RenderCameras.Draw(Backend);
            Ui.Draw(Backend);
            var options = Host.Options;
            if (options.ScreenshotPath is { } path && Time.FrameCount == (options.Frames ?? 1))
            {
                if (!Backend.SaveScreenshot(path)) Log.Warning($"no screenshot written to {path}: the headless host draws nothing");
            }
        }
        finally
        {
            Backend.EndFrame();
        }
    }
}
