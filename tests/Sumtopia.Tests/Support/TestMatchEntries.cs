using Sumtopia.Core;
using Sumtopia.Core.Models;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The test match driver: every mode's entry opens the stand-in in-game layer and loads the stand-in scene under the
/// mode's scene name, recording that the match was entered.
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
    public static TestMatchEntries Install(BootGame game, params GameModes[] missing)
    {
        var entries = new TestMatchEntries();
        foreach (var (mode, scene) in Scenes)
            if (!missing.Contains(mode)) TestModes.Register(game, mode, scene, entries.Entered.Add);
        return entries;
    }
}
