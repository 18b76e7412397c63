using Sumtopia.Core;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Tests.Support;

/// <summary>A headless game with the core services installed, ready to open the main scene or a developer scene.</summary>
public sealed class MainSceneGame : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly MemoryKeyValueStore Store = new();
    public readonly List<string> Errors = [];
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-main-").FullName;
    private readonly IDisposable logListener;
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

    public MainSceneGame(int width = 1280, int height = 720)
    {
        logListener = Log.Listen((level, message) => { if (level == LogLevel.Error) Errors.Add(message); });
        var options = new LaunchOptions { Headless = true, DataDir = folder };
        Game = new HeadlessGame(options);
        Game.Host.SetScreenSize(width, height);
        SynchronizationContext.SetSynchronizationContext(Game.Host.MainThreadContext);
        Game.Host.InstallServices(new CoreInstaller(options, Store));
        Config.isSound = true;
        Config.isMusic = true;
    }

    public IUiController Ui => (IUiController)Game.Host.Services.GetService(typeof(IUiController))!;

    public List<PlayedSound> Played => ((SilentAudioBackend)Presentation.Current!.Audio).Played;

    public T Run<T>(Task<T> task, float maxSeconds = 5f)
    {
        Assert.True(Game.StepUntil(() => task.IsCompleted, maxSeconds), "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        logListener.Dispose();
        Game.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        Config.Store = new MemoryKeyValueStore();
        Directory.Delete(folder, recursive: true);
    }
}
