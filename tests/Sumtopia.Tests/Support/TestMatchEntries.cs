using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Lobby.Results;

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

    /// <summary>
    /// Ends the running test match with the results the test gives: the end-of-match layer opens over the mode's scene,
    /// which stays loaded until Home or Continue unloads it. Returns once the layer is ready.
    /// </summary>
    /// <param name="stepUntil">How to wait (online: stepping every host with the network given time); the game's own frames when not given.</param>
    public static EndGameLayer EndMatch(BootGame game, EndGameLayerInput input, Action<Func<bool>, string>? stepUntil = null)
    {
        stepUntil ??= (condition, what) => Assert.True(game.Game.StepUntil(condition, 5f), what);
        // a match that ran has hidden the curtain by its end (the stand-in manager hears no start message)
        game.Ui.TopUi.HideLoading222();
        var opening = game.Ui.Layer.Open<EndGameLayer, EndGameLayerInput>(input);
        stepUntil(() => opening.IsCompleted, "the results open");
        var layer = opening.Result ?? throw new InvalidOperationException("the results did not open");
        stepUntil(() => layer.State == ViewState.Ready, "the results become ready");
        // about 1.1 s of frames for the curtain's fade
        var frames = 0;
        stepUntil(() => ++frames > 70, "the curtain fades out");
        return layer;
    }
}
