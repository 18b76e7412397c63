using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>The scenes the core framework brings: the launch scene, the main scene and the developer scene of the core views.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Services.LaunchScene.Name, Services.LaunchScene.Build);
        scenes.Register(BootloaderScene.Name, BootloaderScene.Build);
        scenes.Register(Dev.CoreViewsScene.Name, Dev.CoreViewsScene.Build);
    }
}
