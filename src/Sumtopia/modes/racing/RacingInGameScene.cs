using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The racing scene: the road under the racing sky, the holders for the cars and the finish line, the chase camera.
/// Its <see cref="RacingStage"/> is handed out to the scene's components while it is loaded.
/// </summary>
public static class RacingInGameScene
{
    public static string Name => Settings.RacingInGameSceneName;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        RacingTemplates.Register();
        var nodes = RacingStage.BuildNodes();
        scene.Bind(nodes[0].GetComponent<RacingStage>()!);
        foreach (var node in nodes) scene.Add(node);
    }
}
