using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>The game's own scenes: the launch scene the game opens on and the main scene it moves to.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(global::Sumtopia.Services.LaunchScene.Name, global::Sumtopia.Services.LaunchScene.Build);
        scenes.Register(BootloaderScene.Name, BootloaderScene.Build);
    }
}
