/*
 * Builds a headless game on a fresh temporary data folder and an in-memory store, and opens no
 * scene itself. The constructor sizes the screen before installing the core services, and the
 * properties then read from those services and the current presentation.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Core.Startup;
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
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-main-").FullName;

    public MainSceneGame(int width = 1280, int height = 720)
    {
        var options = new LaunchOptions { Headless = true, DataDir = folder };
        Game = new HeadlessGame(options);
        Game.Host.SetScreenSize(width, height);
        Game.Host.InstallServices(new CoreInstaller(options, Store));
        // Both flags are static, so a value left by an earlier test would otherwise carry into
        // this one.
        Config.isSound = true;
        Config.isMusic = true;
    }

    public IUiController Ui => (IUiController)Game.Host.Services.GetService(typeof(IUiController))!;

    public List<PlayedSound> Played => ((SilentAudioBackend)Presentation.Current!.Audio).Played;

    public IReadOnlyList<string> Errors => Game.Errors;

    public T Run<T>(Task<T> task, float maxSeconds = 5f) => Game.Run(task, maxSeconds);

    public void Dispose()
    {
        // The game is disposed before the folder it was given as its data directory is deleted.
        Game.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
