/*
 * Pins the settings of five game modes to literal values, so a changed number in a mode's Row
 * fails the case that names the mode. A case pairs that Row with a hand-written Expected; the
 * theory copies the Row's properties into a second Expected and compares the two. No match is
 * started, so a pass speaks for the values and not for how the flow uses them.
 */
using Sumtopia.Core.Models;
using Sumtopia.Modes.BasketBall;
using Sumtopia.Modes.Climbing;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Fishing;
using Sumtopia.Modes.Tower;
using Sumtopia.Modes.Zombie;
using Sumtopia.Online;

namespace Sumtopia.Tests.Modes.Common;

public sealed class ModeRowsTests
{
    /// <summary>What a mode's table says, in its own words.</summary>
    public sealed record Expected(
        string Scene, GameModes Mode, string Statistic,
        float ReadyPause, float OnlinePause, float StartToPlay, float ArmToPlay, bool ArmAfterPlaying,
        bool CommonCodes, bool TopUp, bool ScoreSync, bool SyncFromAnyone,
        MsgIds EndCode, float EndDelay, bool WatchdogEverywhere, bool OfflineEndSends, bool PreGameOverOnEnd, bool LogsSwitch);

    /// <summary>
    /// The values are positional and long runs of them share a type, so two swapped pauses or flags
    /// still compile. Follow the parameter order of Expected when editing.
    /// </summary>
    public static TheoryData<string, MatchSettings, Expected> Rows => new()
    {
        {
            "basketball", BasketBallGameManager.Row,
            new("BasketBallInGame", GameModes.BasketBall, "Basketball", 0.1f, 1f, 1.75f, 0f, false,
                true, true, true, false, MsgIds.EndMatch, 0f, false, false, true, true)
        },
        {
            // the 9 s intro and its 1 s transition, then the ready property without the extra second
            "climbing", ClimbingGameManager.Row,
            new("ClimbingInGame", GameModes.Climbing, "Climbing", 10f, 0f, 0f, 0f, false,
                true, true, true, false, MsgIds.EndMatch, 0f, true, true, false, true)
        },
        {
            "tower", TowerGameManager.Row,
            new("TowerInGame", GameModes.Tower, "TowerAttack", 0f, 1f, 2f, 0f, false,
                true, true, true, false, MsgIds.EndMatch, 0f, false, false, true, false)
        },
        {
            "zombie", ZombieGameManager.Row,
            new("ZombieInGame", GameModes.Zombie, "ZombieWar", 0.1f, 1f, 2f, 0.5f, false,
                true, true, false, true, MsgIds.EndMatch, 0f, false, false, true, false)
        },
        {
            "fishing", FishingInGameManager.Row,
            new("FishingInGame", GameModes.Fishing, "Fishing", 0.1f, 1f, 1f, 0f, true,
                false, false, false, false, MsgIds.FishingEndMatch, 0f, false, false, false, false)
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void each_mode_plays_the_shared_flow_with_the_values_of_its_table(string mode, MatchSettings row, Expected expected)
    {
        // Same order as the record's parameters. A new setting needs a parameter, a value in the
        // cases above and its property here, or it goes unchecked.
        var actual = new Expected(row.Scene, row.Mode, row.Statistic,
            row.ReadyPause, row.OnlineReadyPause, row.StartToPlay, row.ArmToPlay, row.ArmAfterPlaying,
            row.CommonCodes, row.TopUp, row.ScoreSync, row.ScoresFromAnyone,
            row.EndCode, row.EndDelay, row.EndWatchdogEverywhere, row.OfflineEndSends, row.PreGameOverOnEnd, row.LogsMasterSwitch);
        // Record equality compares the members by value and the floats exactly, without tolerance.
        // The message prints the whole actual row, to be read against the case.
        Assert.True(expected == actual, $"{mode}: {actual}");
    }
}
