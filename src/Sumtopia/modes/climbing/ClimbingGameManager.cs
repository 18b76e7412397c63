using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Modes.Climbing;

/// <summary>
/// The climbing match on the shared flow: it ends on every client at the third climber on top or after 120 s, the
/// master's end carries every seat's time and step, rows by time. The climbers, their cameras and the intro's camera
/// are the mode's scene objects, so placing seats, applying answers and arming bots stay open.
/// </summary>
public abstract class ClimbingGameManager : MatchManager<ClimbingPlayerInfo, ClimbingInGameLayer, EndClimbingMessage>
{
    public const int FinishersToEnd = 3;

    // the intro (9 s and the 1 s transition) stands in the place of the online pause
    public static readonly MatchSettings Row = new(Sumtopia.Core.Settings.ClimbingInGameSceneName, GameModes.Climbing, "Climbing",
        ReadyPause: 10f, StartToPlay: 0f, EndDelay: 0f, PreGameOverOnEnd: false, OnlineReadyPause: 0f);

    private readonly HashSet<int> finishers = [];

    protected override MatchSettings Settings => Row;

    protected override ClimbingPlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, PlayerID = characterId };

    protected override int CharacterIdOf(ClimbingPlayerInfo seat) => seat.PlayerID;

    protected override void RegisterModeEvents(MessageRouter router) =>
        _broker.Subscribe<ReachFinishLineInternalMessage>(Node, record =>
        {
            if (finishers.Add(record.PlayerIndex) && finishers.Count >= FinishersToEnd) ReportEnd();
        });

    protected override void OnPlaying()
    {
        _layer?.SetActiveLayer(true);
        RunClock().Forget(nameof(ClimbingGameManager) + ".clock");
    }

    private async Task RunClock()
    {
        await GameTask.Delay(Sumtopia.Core.Settings.GameDuration, this);
        if (GameState == GameState.Playing) ReportEnd();
    }

    protected override EndClimbingMessage BuildEnd(long endTime) =>
        new(endTime, [.. _playerList.Select(s => s.Duration)], [.. _playerList.Select(s => s.Score)]);

    protected override string? CheckEnd(EndClimbingMessage end) =>
        MatchResults.CheckSeats(Math.Min(end.Durations.Length, end.Scores.Length), _playerList.Count);

    // the master's times and steps replace every client's own
    protected override void ApplyEnd(EndClimbingMessage end)
    {
        for (var i = 0; i < _playerList.Count; i++)
        {
            _playerList[i].Duration = end.Durations[i];
            _playerList[i].Score = end.Scores[i];
        }
    }

    protected override int StatisticValue(ClimbingPlayerInfo seat) => seat.Duration;

    protected override PlayerResult ResultOf(ClimbingPlayerInfo seat, bool isMine) =>
        MatchResults.ByTime(seat, seat.PlayerID, seat.Duration, isMine, isMine ? _questionManager.AnswerCorrectCount : 0);

    protected override IEnumerable<PlayerResult> OrderResults(IEnumerable<PlayerResult> rows) => rows.OrderBy(r => r.Score);

    protected override long MatchMilliseconds() => LocalSeat >= 0 ? _playerList[LocalSeat].Duration : 0;
}
