using System.Collections;
using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A fishing-like mode on the match skeleton, built only from its hooks: its own start (with six fish answers),
/// taps sent to the master and judged there, the verdict applied by everyone, no top-up and no score sync, a
/// question list of its own, a layer without an answer stream, the master's clock and a direct end offline.
/// </summary>
public static class FixtureFishingMatch
{
    public const string SceneName = "FixtureFishingInGame";

    public static void Register(SceneManager scenes) =>
        scenes.Register(SceneName, scene => scene.Add(new Node(nameof(FixtureFishingManager))).AddComponent<FixtureFishingManager>());
}

/// <summary>A layer that draws its own questions and offers no answer stream; it is never opened here.</summary>
public sealed class FixtureFishingLayer : BaseLayer
{
}

public sealed class FixtureFishingManager : MatchManager<FishingPlayerInfo, FixtureFishingLayer, EndFishingMessage>
{
    public const float ClockSeconds = 6f;
    public const float BotInterval = 1.25f;

    private static readonly MatchSettings Values = new(FixtureFishingMatch.SceneName, GameModes.Fishing, "Fishing",
        StartToPlay: 1f, EndDelay: 0f, TopUp: false, ScoreSync: false, EndWatchdogEverywhere: false, OfflineEndSends: false,
        LogsMasterSwitch: false, CommonCodes: false, EndCode: MsgIds.FishingEndMatch, ArmAfterPlaying: true, PreGameOverOnEnd: false);

    protected override MatchSettings Settings => Values;

    /// <summary>The match's own question list, in place of the shared question store.</summary>
    public List<QuestionReceipt> Questions { get; } = [];

    public List<FishAnswerModel> FishAnswers { get; private set; } = [];

    /// <summary>Game times of the fish showing and of the state becoming Playing.</summary>
    public float FishShownAt { get; private set; } = -1;

    public float PlayingAt { get; private set; } = -1;

    /// <summary>Whether a bot seat was armed while the state was not yet Playing.</summary>
    public bool ArmedBeforePlaying { get; private set; }

    public FixtureSeat SeatObject(int seat) => (FixtureSeat)_playerList[seat].Boat!;

    protected override void ClearQuestions() => Questions.Clear();

    protected override void StoreQuestions(IReadOnlyList<QuestionReceipt> questions) => Questions.AddRange(questions);

    protected override void RegisterModeEvents(MessageRouter router)
    {
        router.On<KeepAliveMessage>(MsgIds.KeepAlive, (_, _) => { })
            .On<FishingStartMatchMessage>(MsgIds.FishingStartMatch, (start, sender) =>
            {
                FishAnswers = start.FishAnswers;
                HandleStartMatchMessage(new StartMatchMessage(start.StartTime, start.Questions), sender);
            })
            .On<FishingStartChooseAnswerMessage>(MsgIds.FishingStartChooseAnswer, (tap, sender) =>
            {
                // the seat comes from the sender, never from the message
                var seat = _gameService.IsOfflineMode || sender == 0 ? 0 : SeatOf(sender);
                if (seat >= 0) Judge(seat, tap.AnswerIndex, tap.Lucky);
            })
            .On<FishingEndChooseAnswerMessage>(MsgIds.FishingEndChooseAnswer, (verdict, _) =>
            {
                if (GameState != GameState.Playing || verdict.PlayerIndex >= _playerList.Count) return;
                var seat = _playerList[verdict.PlayerIndex];
                seat.Score = verdict.Score;
                SeatObject(verdict.PlayerIndex).Codes.Add(verdict.ChooseState == ChooseStates.Correct ? 1 : 0);
            });
        _broker.Subscribe<FishingBotInternalMessage>(Node, bot =>
        {
            if (_networkManager.IsMasterClient && bot.PlayerIndex < _playerList.Count && _playerList[bot.PlayerIndex].IsBot)
                Judge(bot.PlayerIndex, bot.AnswerTrue == 0 ? 1 : 0, bot.AnswerTrue == 2);
        });
    }

    /// <summary>The local player taps a fish: the tap goes to the master, nothing changes here yet.</summary>
    public void Tap(int fish, bool lucky = false) =>
        _networkManager.SendMatchMessage(MsgIds.FishingStartChooseAnswer, new FishingStartChooseAnswerMessage(LocalSeat, fish, lucky));

    private readonly Dictionary<int, int> judged = [];

    /// <summary>The master's verdict: fish 0 is the right one; a lucky right catch counts 3.</summary>
    private void Judge(int seat, int fish, bool lucky)
    {
        if (!_networkManager.IsMasterClient) return;
        var right = fish == 0;
        // the master keeps the tally, as verdicts may still be on their way back
        var score = judged[seat] = judged.GetValueOrDefault(seat) + (right ? (lucky ? 3 : 1) : 0);
        _networkManager.SendMatchMessage(MsgIds.FishingEndChooseAnswer, new FishingEndChooseAnswerMessage(seat, fish,
            right ? ChooseStates.Correct : ChooseStates.Incorrect, score, new FishAnswerModel { Value = "7" }, 0, seat + 4));
    }

    protected override void SendStartMessage()
    {
        var questions = _questionService.GenerateQuestions(_questionTypeList, _range, Sumtopia.Core.Settings.QuestionCount);
        var fish = Enumerable.Range(0, Sumtopia.Core.Settings.FishCount)
            .Select(i => new FishAnswerModel { FishId = i, Value = i.ToString(CultureInfo.InvariantCulture) }).ToList();
        _networkManager.SendMatchMessage(MsgIds.FishingStartMatch, new FishingStartMatchMessage(Utils.UnixTimestampInMilliseconds(), questions, fish));
    }

    protected override async Task AfterStartDelay()
    {
        FishShownAt = Time.GameTime;
        await GameTask.Delay(1f, this);
    }

    protected override void OnPlaying()
    {
        PlayingAt = Time.GameTime;
        _startTime = Utils.UnixTimestampInMilliseconds();
        StartRoutine(Clock());
    }

    private IEnumerator Clock()
    {
        yield return new WaitForSeconds(ClockSeconds);
        EndOnMaster();
    }

    protected override FishingPlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, BoatId = characterId };

    protected override int CharacterIdOf(FishingPlayerInfo seat) => seat.BoatId;

    protected override void PlaceSeat(FishingPlayerInfo seat, int index, int local)
    {
        var node = new Node("Boat" + index);
        node.SetParent(Node, false);
        seat.Boat = node.AddComponent<FixtureSeat>();
    }

    // answers travel as taps and verdicts here, never through the common answer code
    protected override bool ApplyAnswer(int seat, int code, AnswerSource source) => false;

    protected override void ArmBot(int seat, int referenceSeat)
    {
        ArmedBeforePlaying |= GameState != GameState.Playing;
        SeatObject(seat).StartRoutine(Think(seat));
    }

    private IEnumerator Think(int seat)
    {
        while (GameState == GameState.Playing)
        {
            yield return new WaitForSeconds(BotInterval);
            if (GameState == GameState.Playing) _broker.Publish(new FishingBotInternalMessage { PlayerIndex = seat, AnswerTrue = 1 });
        }
    }

    protected override EndFishingMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Score)]);

    // the receivers use none of the end's values
    protected override void ApplyEnd(EndFishingMessage end) { }

    protected override int StatisticValue(FishingPlayerInfo seat) => seat.Score;

    protected override PlayerResult ResultOf(FishingPlayerInfo seat, bool isMine) => new()
    {
        PlayerName = seat.PlayerName,
        CharacterId = seat.BoatId,
        Score = seat.Score,
        ScoreDisplayText = seat.Score.ToString(CultureInfo.InvariantCulture),
        IsMine = isMine,
        CountAnswerTrue = seat.Score,
    };
}
