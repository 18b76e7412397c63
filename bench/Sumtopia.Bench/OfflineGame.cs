using System.Globalization;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;

namespace Sumtopia.Bench;

/// <summary>The whole game on a headless host, offline, up to its title screen, with its own data folder.</summary>
public sealed class OfflineGame : IDisposable
{
    private readonly string folder;

    private OfflineGame(string name)
    {
        folder = Directory.CreateTempSubdirectory("sumtopia-" + name + "-bench-").FullName;
        var options = new LaunchOptions { Headless = true, DataDir = folder, ServerUrl = "http://127.0.0.1:9", Seed = 1 };
        Host = new HeadlessHost(options);
        Host.InstallServices(GameInstallers.All(options, new MemoryKeyValueStore(), new Uri(options.ServerUrl), folder));
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadAsync(BootloaderScene.Name).Forget("main scene");
        Ui = Get<IUiController>();
    }

    public HeadlessHost Host { get; }

    public IUiController Ui { get; }

    public T Get<T>() where T : class => (T)Host.Services.GetService(typeof(T))!;

    /// <summary>The game at its title screen, or nothing when the title did not open.</summary>
    public static OfflineGame? Start(string name)
    {
        var game = new OfflineGame(name);
        if (game.Host.StepUntil(() => game.Ui.Layer.IsOpened<OurGameLayer>(), 10f)) return game;
        game.Dispose();
        return null;
    }

    /// <summary>The bytes allocated per frame over <paramref name="frames"/> frames of what is on screen now.</summary>
    public string SteadyHere(string what, int frames)
    {
        Host.Step(60);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {(double)bytes / frames:0.0} bytes per steady frame over {frames} frames");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
