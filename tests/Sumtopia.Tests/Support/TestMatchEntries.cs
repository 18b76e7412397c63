using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Modes.Common;

namespace Sumtopia.Tests.Support;

/// <summary>A plain in-game layer standing for every mode until the modes exist.</summary>
public sealed class TestInGameLayer : BaseLayer
{
    public static void RegisterTemplate() =>
        Templates.Register(nameof(TestInGameLayer), () => TemplateNodes.Fill(nameof(TestInGameLayer)).With<TestInGameLayer>());
}

/// <summary>
/// The test match driver: every mode's entry opens <see cref="TestInGameLayer"/> and loads a plain scene under the
/// mode's scene name, which records that the match was entered.
/// </summary>
public sealed class TestMatchEntries
{
    public static readonly (GameModes Mode, string Scene)[] Scenes =
    [
        (GameModes.Racing, Settings.RacingInGameSceneName),
        (GameModes.Fishing, Settings.FishingInGameSceneName),
        (GameModes.Climbing, Settings.ClimbingInGameSceneName),
        (GameModes.BasketBall, Settings.BasketBallInGameSceneName),
        (GameModes.Zombie, Settings.ZombieInGameSceneName),
        (GameModes.Tower, Settings.TowerInGameSceneName),
    ];

    /// <summary>The scenes loaded, in order.</summary>
    public List<string> Entered { get; } = [];

    /// <summary>Enters every mode but <paramref name="missing"/> into the game's mode table.</summary>
    public static TestMatchEntries Install(HeadlessGame game, GameModeTable table, params GameModes[] missing)
    {
        TestInGameLayer.RegisterTemplate();
        var entries = new TestMatchEntries();
        foreach (var (mode, scene) in Scenes)
        {
            if (missing.Contains(mode)) continue;
            table.Register<TestInGameLayer>(mode, scene);
            game.Scenes.Register(scene, _ => entries.Entered.Add(scene));
        }
        return entries;
    }
}
