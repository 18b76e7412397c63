using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The racing scene: the road under the racing sky, the holders for the cars and the finish line, the chase camera,
/// and the match manager that runs the race in it. Its <see cref="RacingStage"/> is handed out to the scene's
/// components while it is loaded.
/// </summary>
public static class RacingInGameScene
{
    public static string Name => Settings.RacingInGameSceneName;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var stage = BuildStage(scene);
        var manager = new Node(nameof(RacingInGameManager)).With<AudioSource>().With<RacingInGameManager>();
        var rank = SoundTemplates.AddRankController(manager);
        manager.Bind<RacingInGameManager>((m, n) =>
        {
            m.stage = stage;
            m._actionAudio = n.GetComponent<AudioSource>();
            m._rankController = rank;
        });
        scene.Add(manager);
    }

    /// <summary>The scene's own objects without the match (the road, the holders, the camera, the sky).</summary>
    public static RacingStage BuildStage(Scene scene)
    {
        RacingTemplates.Register();
        var nodes = RacingStage.BuildNodes();
        var stage = scene.Bind(nodes[0].GetComponent<RacingStage>()!);
        foreach (var node in nodes) scene.Add(node);
        return stage;
    }
}
