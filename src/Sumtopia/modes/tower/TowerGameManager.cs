using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Modes.Tower;

/// <summary>
/// The tower match on the shared flow: a tower's fall on the master's device ends it, rows by points. The gunners,
/// towers, teams and the prizing scene are the mode's scene objects, so placing seats, applying answers and arming
/// bots stay open.
/// </summary>
public abstract class TowerGameManager : MatchManager<TowerPlayerInfo, TowerInGameLayer, EndTowerMessage>
{
    public static readonly MatchSettings Row = new(Sumtopia.Core.Settings.TowerInGameSceneName, GameModes.Tower, "TowerAttack",
        ReadyPause: 0f, StartToPlay: 2f, EndDelay: 0f, EndWatchdogEverywhere: false, OfflineEndSends: false, LogsMasterSwitch: false);

    protected override MatchSettings Settings => Row;

    /// <summary>The index of the tower that fell on this device first, or -1.</summary>
    public int DefeatedTower { get; private set; } = -1;

    protected override TowerPlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, PlayerID = characterId };

    protected override int CharacterIdOf(TowerPlayerInfo seat) => seat.PlayerID;

    protected override void RegisterModeEvents(MessageRouter router) =>
        _broker.Subscribe<DestroyTowerInternalMessage>(Node, record =>
        {
            if (DefeatedTower < 0) DefeatedTower = record.TowerIndex;
            EndOnMaster();
        });

    protected override EndTowerMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Score)]);

    protected override string? CheckEnd(EndTowerMessage end) => MatchResults.CheckSeats(end.Scores.Length, _playerList.Count);

    // the receivers rank by their own scores
    protected override void ApplyEnd(EndTowerMessage end) { }

    protected override int StatisticValue(TowerPlayerInfo seat) => seat.Score;

    protected override PlayerResult ResultOf(TowerPlayerInfo seat, bool isMine) =>
        MatchResults.ByScore(seat, seat.PlayerID, isMine, _questionManager.AnswerCorrectCount);

    protected override void AdjustInput(EndGameLayerInput input) => input.Duration = (int)MatchMilliseconds();
}
