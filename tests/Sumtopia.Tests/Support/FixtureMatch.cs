using System.Collections;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A small mode on the match skeleton: each seat object records the codes it gets, a right answer scores 1, the
/// first seat to <see cref="FixtureGameManager.WinningScore"/> ends the match, and bots answer right every 1.5 s.
/// </summary>
public static class FixtureMatch
{
    public const string SceneName = "FixtureInGame";
    public const GameModes Mode = GameModes.Tower;

    public static void Register(SceneManager scenes) =>
        scenes.Register(SceneName, scene => scene.Add(new Node(nameof(FixtureGameManager))).AddComponent<FixtureGameManager>());
}

/// <summary>A seat's scene object: the answer codes applied to it, in order.</summary>
public sealed class FixtureSeat : Behaviour
{
    public readonly List<int> Codes = [];
}

public sealed class FixtureGameManager : MatchManager<ZombiePlayerInfo, TowerInGameLayer, EndBasketBallMessage>
{
    public const int WinningScore = 5;
    public const float BotInterval = 1.5f;

    private static readonly MatchSettings Values = new(FixtureMatch.SceneName, FixtureMatch.Mode, "TowerAttack", StartToPlay: 1f, EndDelay: 0.5f);

    private MatchSettings settings = Values;

    protected override MatchSettings Settings => settings;

    /// <summary>The scene this manager unloads; two clients in one process each have their own.</summary>
    public string SceneName
    {
        get => settings.Scene;
        set => settings = Values with { Scene = value };
    }

    /// <summary>False: the master's start (or end) message never goes out, as when the room loses it.</summary>
    public bool SendsStart { get; set; } = true;

    public bool SendsEnd { get; set; } = true;

    protected override void SendStartMessage()
    {
        if (SendsStart) base.SendStartMessage();
    }

    protected override void SendEndMessage(EndBasketBallMessage end)
    {
        if (SendsEnd) base.SendEndMessage(end);
    }

    public FixtureSeat SeatObject(int seat) => (FixtureSeat)_playerList[seat].playerController!;

    protected override ZombiePlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, PlayerID = characterId };

    protected override int CharacterIdOf(ZombiePlayerInfo seat) => seat.PlayerID;

    protected override void PlaceSeat(ZombiePlayerInfo seat, int index, int local)
    {
        var node = new Node("Seat" + index);
        node.SetParent(Node, false);
        seat.playerController = node.AddComponent<FixtureSeat>();
    }

    protected override bool ApplyAnswer(int seat, int code, AnswerSource source)
    {
        SeatObject(seat).Codes.Add(code);
        if (code != 0) _playerList[seat].Score++;
        if (_playerList[seat].Score >= WinningScore) ReportEnd();
        return true;
    }

    protected override void ArmBot(int seat, int referenceSeat) => SeatObject(seat).StartRoutine(Think(seat));

    private IEnumerator Think(int seat)
    {
        while (GameState == GameState.Playing)
        {
            yield return new WaitForSeconds(BotInterval);
            if (GameState == GameState.Playing) _broker.Publish(new BotInternalMessage(seat, 1));
        }
    }

    protected override EndBasketBallMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Score)]);

    protected override string? CheckEnd(EndBasketBallMessage end) =>
        end.Scores.Length < _playerList.Count ? $"{end.Scores.Length} scores for {_playerList.Count} seats" : null;

    protected override void ApplyEnd(EndBasketBallMessage end)
    {
        for (var i = 0; i < _playerList.Count; i++) _playerList[i].Score = end.Scores[i];
    }

    protected override int StatisticValue(ZombiePlayerInfo seat) => seat.Score;

    protected override PlayerResult ResultOf(ZombiePlayerInfo seat, bool isMine) => new()
    {
        PlayerName = seat.PlayerName,
        CharacterId = seat.PlayerID,
        Score = seat.Score,
        ScoreDisplayText = seat.Score.ToString(System.Globalization.CultureInfo.InvariantCulture),
        IsMine = isMine,
        CountAnswerTrue = seat.Score,
    };
}
