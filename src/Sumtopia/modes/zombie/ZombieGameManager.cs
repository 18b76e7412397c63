using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Modes.Zombie;

/// <summary>
/// The zombie match on the shared flow: on the master, 120 s or three lanes out end it; every client sends the
/// scores when its lanes change them, rows by points. The lanes are the mode's scene objects, so placing seats,
/// applying answers, arming bots and the lane-driven score syncs stay open.
/// </summary>
public abstract class ZombieGameManager : MatchManager<ZombiePlayerInfo, ZombieInGameLayer, EndZombieMessage>
{
    public const int EliminationsToEnd = 3;

    public static readonly MatchSettings Row = new(Sumtopia.Core.Settings.ZombieInGameSceneName, GameModes.Zombie, "ZombieWar",
        StartToPlay: 2f, EndDelay: 0f, ScoreSync: false, EndWatchdogEverywhere: false, OfflineEndSends: false, LogsMasterSwitch: false,
        ArmToPlay: 0.5f, ScoresFromAnyone: true);

    private readonly HashSet<int> eliminated = [];

    protected override MatchSettings Settings => Row;

    protected override ZombiePlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, PlayerID = characterId };

    protected override int CharacterIdOf(ZombiePlayerInfo seat) => seat.PlayerID;

    protected override void RegisterModeEvents(MessageRouter router) =>
        _broker.Subscribe<ReachFinishLineInternalMessage>(Node, record =>
        {
            if (eliminated.Add(record.PlayerIndex) && eliminated.Count >= EliminationsToEnd) EndOnMaster();
        });

    protected override void OnPlaying()
    {
        _layer?.SetActiveUI(true);
        StartMatchClock();
    }

    /// <summary>Each seat's score comes from its owner: a human's from that player, a bot's from the master; the local seat stays as its lanes say.</summary>
    protected override void ApplySyncScores(IReadOnlyDictionary<int, int> scores, int sender)
    {
        var master = _networkManager.CurrentRoom?.MasterClientActorNumber;
        foreach (var (index, score) in scores)
        {
            if (index >= _playerList.Count || index == LocalSeat) continue;
            var owner = _playerList[index].Player?.ActorNumber ?? master;
            if (owner == sender) _playerList[index].Score = score;
        }
    }

    protected override EndZombieMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Score)]);

    protected override string? CheckEnd(EndZombieMessage end) => MatchResults.CheckSeats(end.Scores.Length, _playerList.Count);

    // the receivers do not read it
    protected override void ApplyEnd(EndZombieMessage end) { }

    protected override int StatisticValue(ZombiePlayerInfo seat) => seat.Score;

    protected override PlayerResult ResultOf(ZombiePlayerInfo seat, bool isMine) =>
        MatchResults.ByScore(seat, seat.PlayerID, isMine, _questionManager.AnswerCorrectCount);

    protected override void AdjustInput(EndGameLayerInput input) => input.Duration = (int)MatchMilliseconds();
}
