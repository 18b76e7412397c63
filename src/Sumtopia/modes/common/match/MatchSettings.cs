using Sumtopia.Core.Models;
using Sumtopia.Online;

namespace Sumtopia.Modes.Common;

/// <summary>One mode's values of the shared match flow; the manager's hooks do the rest.</summary>
/// <param name="Scene">The mode scene's name, for the scene log and for unloading it.</param>
/// <param name="Mode">The play mode, for the logs.</param>
/// <param name="Statistic">The backend statistic the local result is submitted under.</param>
/// <param name="ReadyPause">Seconds after the seat objects exist before the ready handshake.</param>
/// <param name="StartToPlay">Seconds from the start message to Playing.</param>
/// <param name="EndDelay">Seconds from the end condition to the master's end message.</param>
/// <param name="TopUp">The master tops the questions up as answers near the end of the list.</param>
/// <param name="ScoreSync">The master sends every seat's score after each human answer.</param>
/// <param name="EndWatchdogEverywhere">Every client that meets the end condition watches for the results, not only the master.</param>
/// <param name="OfflineEndSends">Offline the end goes through an end message; otherwise it is applied directly.</param>
/// <param name="LogsMasterSwitch">The master switch is logged.</param>
/// <param name="CommonCodes">The mode plays on the common start, answer, top-up, score and bot codes; otherwise it registers its own.</param>
/// <param name="EndCode">The code the end message travels under.</param>
/// <param name="ArmToPlay">Seconds from arming the bots to Playing.</param>
/// <param name="ArmAfterPlaying">The bots are armed once the match plays, not before.</param>
/// <param name="OnlineReadyPause">Seconds more online before the ready property is set.</param>
/// <param name="ScoresFromAnyone">Every client sends score syncs (its handler decides what to take), not only the master.</param>
/// <param name="PreGameOverOnEnd">The end message passes through PreGameOver on its way to GameOver.</param>
public sealed record MatchSettings(
    string Scene,
    GameModes Mode,
    string Statistic,
    float ReadyPause = 0.1f,
    float StartToPlay = 1.75f,
    float EndDelay = 2.5f,
    bool TopUp = true,
    bool ScoreSync = true,
    bool EndWatchdogEverywhere = true,
    bool OfflineEndSends = true,
    bool LogsMasterSwitch = true,
    bool CommonCodes = true,
    MsgIds EndCode = MsgIds.EndMatch,
    float ArmToPlay = 0f,
    bool ArmAfterPlaying = false,
    bool PreGameOverOnEnd = true,
    float OnlineReadyPause = 1f,
    bool ScoresFromAnyone = false)
{
    public const float EndWatchdog = 15f;
}
