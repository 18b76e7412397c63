using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Modes.BasketBall;

/// <summary>
/// The basketball match on the shared flow: the master's 120 s clock ends it, rows by points. The players, their
/// shots and the podium are the mode's scene objects, so placing seats, applying answers and arming bots stay open.
/// </summary>
public abstract class BasketBallGameManager : MatchManager<BasketBallPLayerInfo, BasketBallInGameLayer, EndBasketBallMessage>
{
    public static readonly MatchSettings Row = new(Sumtopia.Core.Settings.BasketBallInGameSceneName, GameModes.BasketBall, "Basketball",
        StartToPlay: 1.75f, EndDelay: 0f, EndWatchdogEverywhere: false, OfflineEndSends: false);

    protected override MatchSettings Settings => Row;

    protected override BasketBallPLayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, PlayerID = characterId };

    protected override int CharacterIdOf(BasketBallPLayerInfo seat) => seat.PlayerID;

    // each client's clock runs from its own start of play
    protected override void OnPlaying() => StartMatchClock();

    protected override EndBasketBallMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Score)]);

    protected override string? CheckEnd(EndBasketBallMessage end) => MatchResults.CheckSeats(end.Scores.Length, _playerList.Count);

    // the receivers keep their own scores
    protected override void ApplyEnd(EndBasketBallMessage end) { }

    protected override int StatisticValue(BasketBallPLayerInfo seat) => seat.Score;

    protected override PlayerResult ResultOf(BasketBallPLayerInfo seat, bool isMine) =>
        MatchResults.ByScore(seat, seat.PlayerID, isMine, _questionManager.AnswerCorrectCount);

    protected override void AdjustInput(EndGameLayerInput input) => input.Duration = (int)MatchMilliseconds();
}
