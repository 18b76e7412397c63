/*
 * Offers parameterless click handlers that all go through Load, which starts loading a scene by
 * name without waiting for it.
 */
using Sumtopia.Core.Startup;
using Sumtopia.Engine;

namespace Sumtopia.Dev;

/// <summary>Buttons of the developer scenes that switch between them.</summary>
public sealed class TestScript : Behaviour
{
    public const string TestSceneName = "Test";
    public const string Test2SceneName = "Test2";

    private SceneManager? scenes;

    [Inject]
    public void Construct(SceneManager sceneManager) => scenes = sceneManager;

    public void LoadBootloader() => Load(BootloaderScene.Name);

    public void LoadTest() => Load(TestSceneName);

    public void LoadTest2() => Load(Test2SceneName);

    private void Load(string scene)
    {
        // The injected manager comes first, then the running host's; with neither, the click fails
        // loudly.
        var manager = scenes ?? GameHost.Current?.Scenes ?? throw new InvalidOperationException("no game host is running");
        manager.LoadAsync(scene, LoadSceneMode.Single).Forget($"loading scene {scene}");
    }
}
