using Sumtopia.Engine;
using Sumtopia.Modes.Racing;
using Sumtopia.Services;

namespace Sumtopia.Core.Startup;

/// <summary>The game's own scenes: the launch scene the game opens on, the main scene it moves to, and the play modes' scenes.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(LaunchScene.Name, LaunchScene.Build);
        scenes.Register(BootloaderScene.Name, BootloaderScene.Build);
        RacingInGameScene.Register(scenes);
    }
}
