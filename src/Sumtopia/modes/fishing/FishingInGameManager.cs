using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;

namespace Sumtopia.Modes.Fishing;

/// <summary>
/// The fishing match on the shared flow: its own start with the six fish answers, no common answer codes, no top-up
/// and no score sync, the master's 120 s clock, rows by catch points. The boats, fish, the master's judging and the
/// match state that holds the questions come with the fishing mode, so they stay open here.
/// </summary>
public abstract class FishingInGameManager : MatchManager<FishingPlayerInfo, FishingInGameLayer, EndFishingMessage>
{
    public static readonly MatchSettings Row = new(Sumtopia.Core.Settings.FishingInGameSceneName, GameModes.Fishing, "Fishing",
        StartToPlay: 1f, EndDelay: 0f, TopUp: false, ScoreSync: false, EndWatchdogEverywhere: false, OfflineEndSends: false,
        LogsMasterSwitch: false, CommonCodes: false, EndCode: MsgIds.FishingEndMatch, ArmAfterPlaying: true, PreGameOverOnEnd: false);

    protected override MatchSettings Settings => Row;

    /// <summary>The six answers the fish carry, from the start message.</summary>
    public List<FishAnswerModel> FishAnswers { get; private set; } = [];

    // the fishing match state keeps the questions; the shared question store is not used
    protected abstract override void ClearQuestions();

    protected abstract override void StoreQuestions(IReadOnlyList<QuestionReceipt> questions);

    /// <summary>The six fish answers for a new question list (the master's start).</summary>
    protected abstract List<FishAnswerModel> BuildFishAnswers(IReadOnlyList<QuestionReceipt> questions);

    /// <summary>The fish and their answers appear, a second before play.</summary>
    protected abstract void ShowFish();

    /// <summary>The tap, verdict and done codes and the bots' records of the fishing answer exchange.</summary>
    protected abstract void RegisterAnswerExchange(MessageRouter router);

    protected override FishingPlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId) =>
        new() { Player = player, PlayerName = name, BoatId = characterId };

    protected override int CharacterIdOf(FishingPlayerInfo seat) => seat.BoatId;

    protected override void RegisterModeEvents(MessageRouter router)
    {
        router.On<KeepAliveMessage>(MsgIds.KeepAlive, (_, _) => { })
            .On<FishingStartMatchMessage>(MsgIds.FishingStartMatch, (start, sender) =>
            {
                FishAnswers = start.FishAnswers;
                HandleStartMatchMessage(new StartMatchMessage(start.StartTime, start.Questions), sender);
            });
        RegisterAnswerExchange(router);
    }

    protected override void SendStartMessage()
    {
        var questions = _questionService.GenerateQuestions(_questionTypeList, _range, Sumtopia.Core.Settings.QuestionCount);
        _networkManager.SendMatchMessage(MsgIds.FishingStartMatch,
            new FishingStartMatchMessage(Utils.UnixTimestampInMilliseconds(), questions, BuildFishAnswers(questions)));
    }

    protected override async Task AfterStartDelay()
    {
        ShowFish();
        await GameTask.Delay(1f, this);
    }

    // each client's clock runs from its own start of play
    protected override void OnPlaying() => StartMatchClock();

    protected override async Task BeforeMasterSwitch()
    {
        if (_uiController.Popup.GetView<InternetInGamePopup>() is not null) await _uiController.Popup.Close();
    }

    // answers travel as taps and verdicts, never through the common answer code
    protected sealed override bool ApplyAnswer(int seat, int code, AnswerSource source) => false;

    protected override EndFishingMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Score)]);

    // the receivers use none of its values
    protected override void ApplyEnd(EndFishingMessage end) { }

    protected override int StatisticValue(FishingPlayerInfo seat) => seat.Score;

    protected override PlayerResult ResultOf(FishingPlayerInfo seat, bool isMine)
    {
        var row = MatchResults.ByScore(seat, seat.BoatId, isMine, 0);
        // every row counts its catch points, lucky catches counting 3
        row.CountAnswerTrue = seat.Score;
        return row;
    }

    protected override void AdjustInput(EndGameLayerInput input) => input.Duration = (int)MatchMilliseconds();
}
