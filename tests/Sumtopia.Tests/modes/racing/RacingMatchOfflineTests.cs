/*
 * Plays whole offline races from the lobby to the results and checks that they repeat from a seed,
 * leave nothing behind and can be followed by another. Race runs one seeded match, returns home
 * and hands back its outcome for comparison. The second test keeps one game alive instead and goes
 * through the room again, so leftovers of the first race would meet the second.
 */
using System.Diagnostics;
using Sumtopia.Dev;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.World3D;
using Sumtopia.Lobby.Room;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;
using Xunit.Abstractions;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingMatchOfflineTests(ITestOutputHelper output)
{
    /// <summary>
    /// Resets before reading, so the reference colour does not depend on which test ran earlier in
    /// the process.
    /// </summary>
    private static readonly Color DefaultSky = SkyOf(RenderSettings.Reset);

    private static Color SkyOf(Action reset)
    {
        reset();
        return RenderSettings.SkyTop;
    }

    /// <summary>
    /// The same seed feeds both the race and the answer script, so one number fixes the bots' side
    /// and the player's. The wall time is only printed, as it differs between runs.
    /// </summary>
    private RaceOutcome Race(int seed)
    {
        using var race = new OfflineRace(seed);
        var watch = Stopwatch.StartNew();
        var outcome = race.PlayToResults(new RaceAnswerScript(seed));
        output.WriteLine($"seed {seed}: {outcome.Frames} frames, {watch.Elapsed.TotalSeconds:F1} s wall, rows {outcome.Rows}; counts {outcome.Counts}");
        Assert.Equal(4, outcome.Input.PlayerResults.Count);

        // home from the results leaves nothing of the race behind
        var g = race.Game.Game;
        g.Click(outcome.Results._homeBt!);
        Assert.True(g.StepUntil(() => race.Game.IsOpened<Sumtopia.Lobby.NewHomeLayer>(), 5f), "home did not open");
        g.Step();
        Assert.Null(g.Scenes.GetSceneByName(RacingInGameScene.Name));
        // Inactive objects are searched too; a car or map that was merely hidden would otherwise
        // pass as gone.
        Assert.Null(g.Find<RacingInGameManager>(includeInactive: true));
        Assert.Null(g.Find<PlayerController>(includeInactive: true));
        Assert.Null(g.Find<RacingMiniMap>(includeInactive: true));
        Assert.Equal(DefaultSky, RenderSettings.SkyTop);
        // the backend's port is closed: its refused login is the only complaint an offline race may bring
        var problems = race.Game.Problems.Where(p => !p.StartsWith("[Backend] Login failed", StringComparison.Ordinal)).ToList();
        // The joined problems serve as the failure message, so an unexpected complaint shows its
        // text.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return outcome;
    }

    [Fact]
    public void an_offline_race_from_the_lobby_to_the_results_repeats_from_its_seed()
    {
        // Seed 7 runs twice in separate games and must match in frames, rows and counts. Seed 8
        // must differ in its rows, which shows that the seed is really used.
        var first = Race(7);
        var again = Race(7);
        var other = Race(8);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.Rows, again.Rows);
        Assert.Equal(first.Counts, again.Counts);
        Assert.NotEqual(first.Rows, other.Rows);
    }

    [Fact]
    public void continue_after_a_race_reopens_the_room_and_its_play_runs_a_second_race_to_the_results()
    {
        using var race = new OfflineRace(9);
        var g = race.Game.Game;
        // One script serves both races, so the second continues from where its random sequence
        // stands and does not replay the first.
        var script = new RaceAnswerScript(9);
        var first = race.PlayToResults(script);
        // Remembered now, because the check after the second race is that continue led back to the
        // same room and not to a new one.
        var roomName = race.Game.Network.CurrentRoom!.Name;

        g.Click(first.Results._continueBt!);
        Assert.True(g.StepUntil(() => race.Game.IsOpened<NewRoomLayer>(), 5f), "continue did not reopen the room");
        var room = g.Get<NewRoomLayer>();
        // Play is not usable the moment the room opens, so the test waits for the button and does
        // not click blindly.
        Assert.True(g.StepUntil(() => room._playBtn!.Interactable, 15f), "Play was not enabled");
        g.StepSeconds(1.1f);
        var second = race.PlayFrom(room, script);

        Assert.Equal(roomName, race.Game.Network.CurrentRoom!.Name);
        Assert.Equal(4, second.Input.PlayerResults.Count);
        // Exactly one manager and four cars: anything surviving from the first race would raise
        // these counts.
        Assert.Single(g.FindAll<RacingInGameManager>());
        Assert.Equal(4, g.FindAll<PlayerController>().Length);
        Assert.True(second.Input.CountAnswer > 0);
        output.WriteLine($"second race: {second.Frames} frames, rows {second.Rows}");
    }
}
