/*
 * Opens the launch scene in a headless game and checks its two jobs: choosing the quality level
 * from the device and handing over to the main scene after a short delay. The device description
 * is process-wide state, so it is saved when the test object is built and restored in Dispose.
 * Settings live in a memory store, which keeps each game free of values saved elsewhere.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Testing;
using Sumtopia.Services;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services;

[Collection(HeadlessHostCollection.Name)]
public sealed class LaunchSceneTests : IDisposable
{
    private readonly DeviceInfo previousDevice = DeviceInfo.Current;

    public void Dispose() => DeviceInfo.Current = previousDevice;

    /// <summary>
    /// ConfigState is installed before any scene opens, because the launch scene's start-up works
    /// with the configuration.
    /// </summary>
    private static HeadlessGame NewGame()
    {
        var game = new HeadlessGame();
        game.Host.InstallServices(s => s.AddSingleton(new ConfigState(new MemoryKeyValueStore())));
        return game;
    }

    /// <summary>
    /// The limit is inclusive: 2048 still counts as a low device and gets level 2, while 2049 gets
    /// level 3.
    /// </summary>
    [Theory]
    [InlineData(2048, 2)]
    [InlineData(2049, 3)]
    [InlineData(1024, 2)]
    public void Memory_alone_picks_the_engine_quality(int memory, int quality)
    {
        // A weak machine (rating 0) with plenty of memory still runs at level 3.
        DeviceInfo.Current = new DeviceInfo { ShaderLevel = 5, ProcessorCount = 1, GraphicsMemorySize = 64, SystemMemorySize = memory, ScreenWidth = 1920, ScreenHeight = 1080 };
        var lines = new List<string>();
        using var game = NewGame();
        using (Log.Listen((_, m) => lines.Add(m)))
            game.Open(LaunchScene.Name, LaunchScene.Build);

        var loader = game.Get<LoadScene>();
        Assert.Equal(memory <= 2048, loader.isLowDevice);
        Assert.Equal(quality, QualitySettings.Of(game.Host).Level);
        // The particle count shows that the level takes effect. Level 3 emits all 100, level 2
        // three quarters of them, and the five-second lifetime keeps any from expiring before the
        // count.
        var sparks = new Node("Sparks").AddComponent<ParticleSystem>();
        sparks.Settings = new ParticleSettings { PlayOnAwake = false, StartLifetime = (5f, 5f) };
        sparks.Emit(100);
        Assert.Equal(quality == 3 ? 100 : 75, sparks.ParticleCount);
        // The device rating is stored apart from the engine level and stays 0 even when the engine
        // runs at level 3.
        Assert.Equal(0, Config.QualitySettingLevel);
        Assert.Contains("QualitySettingLevel:0", lines);
        Assert.False(Input.MultiTouchEnabled);
    }

    [Fact]
    public void Main_scene_is_asked_for_once_after_a_fifth_of_a_second()
    {
        using var game = NewGame();
        var loads = 0;
        game.Scenes.Register(Settings.BootLoaderSceneName, s => { loads++; s.Add(new Node("Main")); });
        game.Open(LaunchScene.Name, LaunchScene.Build);

        // At 0.18 s the delay has not run out; the next 0.05 s passes 0.2 s, and two more frames
        // let the load finish.
        game.StepSeconds(0.18f);
        Assert.Equal(0, loads);
        Assert.NotNull(game.Find<LoadScene>());

        game.StepSeconds(0.05f);
        game.Step(2);
        Assert.Equal(1, loads);
        Assert.Null(game.Find<LoadScene>());
        Assert.Equal(Settings.BootLoaderSceneName, Assert.Single(game.Scenes.LoadedScenes, s => s.Name != SceneManager.PersistentSceneName).Name);

        // A further second would expose a timer that fires again.
        game.StepSeconds(1f);
        Assert.Equal(1, loads);
    }
}
