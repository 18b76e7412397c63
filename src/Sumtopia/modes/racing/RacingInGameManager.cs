/*
 * Supplies the racing half of a match whose flow lives in the MatchManager base class, which
 * drives it through the overrides. PrepareExtras makes the finish line and mini map, LoadSeat
 * gives each seat its car, and PlaceSeat ties these together and fills the car list, so they
 * depend on each other in that order. While the match plays, ApplyAnswer passes answers to the
 * cars, which drive themselves and publish a message on crossing the line. Its handler times the
 * car and reports the end once all cars are in; ApplyEnd then puts the end message's times over
 * the local ones for the results.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The racing match on the shared match flow: one car per seat in its lane, the recycled road, the finish line and
/// its confetti, the mini map with the local rank, every finish timed, and the results ordered by time.
/// </summary>
public sealed class RacingInGameManager : MatchManager<RacingPlayerInfo, RacingInGameLayer, EndRacingMessage>, IRaceMatch
{
    private static readonly MatchSettings Values = new(Sumtopia.Core.Settings.RacingInGameSceneName, GameModes.Racing, "Racing",
        ReadyPause: 0.1f, StartToPlay: 1.75f, EndDelay: 2.5f);

    // the mini map shows a second after the start; the results wait for the cars to roll in
    private const float MiniMapDelay = 1f;
    private const float ResultsDelay = 2f;

    // the local car is clearly ahead of the three others
    private const int FirstPlaceRank = 3;

    /// <summary>The scene's road, holders, camera, clips and music.</summary>
    public RacingStage? stage;

    public AudioSource? _actionAudio;
    public RankController? _rankController;
    public RacingMiniMap? miniMap;
    public FinishLineManager? _finishLineObject;
    public RacingPlayerInfo? localPlayerInfo;
    /// <summary>
    /// Turns true when the confetti starts, so while the leading car is still up to 70 units short
    /// of the line; Update then stops checking distances.
    /// </summary>
    public bool isFisrtPlayerFinished;

    // the seats' cars in seat order, for the per-frame reads of the road, the line and the mini map
    private readonly List<PlayerController> cars = [];
    private PlayerController? localCar;

    protected override MatchSettings Settings => Values;

    /// <summary>
    /// Cars and chase camera read this at each physics step and stand still while it is false.
    /// </summary>
    public bool IsPlaying => GameState == GameState.Playing;

    /// <summary>
    /// Falls back to seat 0 when LocalSeat is negative, so the value can be used as an index.
    /// </summary>
    public int startLocalPlayerIndex => Math.Max(0, LocalSeat);

    public IReadOnlyList<PlayerController> Cars => cars;

    /// <summary>The start message's time, Unix milliseconds.</summary>
    public long StartTime => _startTime;

    /// <summary>The mode table's entry: the waiting room's Play opens the racing layer and loads the racing scene.</summary>
    public static void Enter(GameModeTable modes) => modes.Register<RacingInGameLayer>(GameModes.Racing, RacingInGameScene.Name);

    // ---- scene entry and preparation ----

    protected override void SceneSetUp()
    {
        // The camera follows only while the match it holds is playing, so without this link it
        // would stay at its start.
        if (stage?.newcameraController is { } camera) camera._racingInGameManager = this;
        stage?.road?.InitWays(GameRandom.Source);
    }

    protected override void StartMusic()
    {
        if (Config.isMusic) stage?.bgMusic?.Play();
    }

    protected override void StopMusic() => stage?.bgMusic?.Stop();

    protected override void PrepareExtras()
    {
        miniMap?.Node.SetActive(false);
        _finishLineObject = null;
        // PlaceSeat only appends, and the match ends when every car in this list has finished, so
        // cars of an earlier preparation must not remain.
        cars.Clear();
        localCar = null;
        localPlayerInfo = null;
        isFisrtPlayerFinished = false;

        // the layer is the one the waiting room opened; the mini map is a panel of it
        if (miniMap == null && _uiController.Layer.GetView<RacingInGameLayer>() is { } layer)
        {
            miniMap = Templates.Instantiate<RacingMiniMap>(RacingMiniMap.TemplateName, layer.Node);
            miniMap.Node.SetActive(false);
        }
        // PlaceSeat hands this line to each car; a car that gets none looks it up by tag when it
        // steps.
        if (stage?.finishLineHolder is { } holder)
        {
            _finishLineObject = Templates.Instantiate<FinishLineManager>(FinishLineManager.TemplateName, holder);
            _finishLineObject.Transform.LocalPosition = FinishLineManager.PlacedAt(Sumtopia.Core.Settings.RacingDistance);
        }
        miniMap?.InitDisMap(Sumtopia.Core.Settings.RacingDistance);
    }

    protected override void RegisterModeEvents(MessageRouter router) =>
        _broker.Subscribe<ReachFinishLineInternalMessage>(Node, HandleReachFinishLineMessage);

    // ---- seats ----

    protected override RacingPlayerInfo CreateSeat(RoomPlayer? player, string name, int characterId)
    {
        // Replaced here rather than at loading, so that the car, its mini map picture and the
        // result row all use the same id.
        if (_gameService.GameConfig.GetCarCharacter(characterId) is null)
        {
            Log.Warning($"Seat '{name}' has character {characterId}, which is no car: it drives car {RoomPropertyReader.DefaultCharacterId}");
            characterId = RoomPropertyReader.DefaultCharacterId;
        }
        return new RacingPlayerInfo { Player = player, PlayerName = name, CarId = characterId };
    }

    protected override int CharacterIdOf(RacingPlayerInfo seat) => seat.CarId;

    protected override async Task LoadSeat(RacingPlayerInfo seat, int index)
    {
        if (stage?.playerHolder is not { } holder) throw new InvalidOperationException("the racing scene has no car holder");
        seat.Car = await CarTemplates.Load(seat.CarId, holder, this);
    }

    protected override void PlaceSeat(RacingPlayerInfo seat, int index, int local)
    {
        // A seat without a car is left out of the car list, so the end of the match does not wait
        // for it.
        if (seat.Car is not { } car) return;
        // Lanes are relative to the local seat, which gets lane 1: with local seat 2, seat 0 gives
        // 0 - 2 + 1 = -1, wrapped to lane 3. Without a local seat the lanes are laid out as seen
        // from seat 0.
        var lane = RaceTrack.Lane(index, Math.Max(0, local));
        car.Transform.LocalPosition = RaceTrack.StartPosition(lane);
        car.Transform.LocalEulerAngles = RaceTrack.StartRotation;
        car.UpdateName(seat.PlayerName);
        car.indexPlayer = lane;
        car.racingCamera = stage?.newcameraController?.GetComponent<Camera>();
        // The car passes this to its bot brain once, in Start, so a later change would not reach
        // the brain.
        car.roomConfigRange = _range;
        // The seat index, not the lane: the finish and bot messages carry it, and the finish
        // handler uses it to find the seat.
        car.PlayerIndex = index;
        car.Match = this;
        car.FinishLine = _finishLineObject;
        if (_gameService.GameConfig.GetCarCharacter(seat.CarId) is { } character) miniMap?.ShowCar(lane, character.AssetPath);
        if (index == local)
        {
            stage?.newcameraController?.SetInitPlayerTranform(car.Transform, lane);
            // Replaces the plain name set above with the coloured one and shows the marker over
            // the car.
            car.UpdateLocalPlayerName(seat.PlayerName);
            localCar = car;
        }
        cars.Add(car);
    }

    // ---- start and play ----

    protected override void OnStart(StartMatchMessage start) => ShowMiniMap().Forget(nameof(ShowMiniMap));

    private async Task ShowMiniMap()
    {
        // Bot seats have no Player and are passed over; the result is null when no seat has the
        // local actor number.
        localPlayerInfo = _playerList.FirstOrDefault(s => s.Player is { } p && p.ActorNumber == _networkManager.LocalPlayer.ActorNumber);
        await GameTask.Delay(MiniMapDelay, this);
        miniMap?.Node.SetActive(true);
    }

    protected override void Update()
    {
        base.Update();
        if (GameState != GameState.Playing) return;
        stage?.road?.CheckAndMoveWay();
        if (_finishLineObject != null && !isFisrtPlayerFinished)
        {
            _finishLineObject.CheckCarsNear(cars);
            isFisrtPlayerFinished = _finishLineObject.IsEffectStarted;
        }
        // Without a local car there is no rank to work out, so the map and the rank sound are left
        // alone.
        if (miniMap == null || localCar == null) return;
        var rank = miniMap.UpdateMiniMap(localCar, cars);
        _rankController?.RacingSound(rank);
    }

    protected override void LocalFeedback(int code)
    {
        // Both clips must be there, since the index below is 0 or 1.
        if (!Config.isSound || _actionAudio == null || stage == null || stage.sounds.Length < 2) return;
        // Any code but 0 (SlowDown) counts as right: boost and lucky boost play clip 0, a wrong
        // answer clip 1.
        _actionAudio.PlayOneShot(stage.sounds[code != 0 ? 0 : 1]);
    }

    protected override bool ApplyAnswer(int seat, int code, AnswerSource source)
    {
        var info = _playerList[seat];
        info.Car?.SetAnswer_Question(code);
        // a bot's answer moves its car only
        if (source == AnswerSource.Human && code != 0) info.Score++;
        return true;
    }

    protected override void ArmBot(int seat, int referenceSeat)
    {
        if (_playerList[seat].Car is not { } car) return;
        // The bot brain compares its own count of right answers with the reference car's. With no
        // reference seat, or one without a car, the bot is measured against itself.
        var reference = referenceSeat >= 0 ? _playerList[referenceSeat].Car ?? car : car;
        car.SetInitBOT(reference);
    }

    // ---- the finish ----

    private void HandleReachFinishLineMessage(ReachFinishLineInternalMessage record)
    {
        var index = record.PlayerIndex;
        // Drops an index outside the seats, a seat without a car and a repeated report, so a car's
        // first time is not overwritten.
        if (index < 0 || index >= _playerList.Count || _playerList[index].Car is not { } car || car.IsFinish) return;
        if (index == LocalSeat)
        {
            if (miniMap?.curLocalPlayerRank == FirstPlaceRank) _rankController?.PlayFirstPlaceSound();
            if (_uiController.Layer.GetView<RacingInGameLayer>() is { } layer)
            {
                layer.EndMatch();
                layer.Node.SetActive(false);
            }
            // Ends the chase for good, as PlayFinishMove sets the camera's isFinished before it
            // cuts to the line.
            SetCameraEnd();
        }
        // From here the car ignores its answer speed and only coasts: it loses 0.5 × 0.5 = 0.25 of
        // its speed per second, so from the 0.5 it crosses with it stops after about 2 s while the
        // match plays. A bot also gives no more answers.
        car.IsFinish = true;
        // Milliseconds since the start message's time, not since this client began to play.
        _playerList[index].Duration = (int)(Utils.UnixTimestampInMilliseconds() - _startTime);
        if (cars.TrueForAll(c => c.IsFinish)) ReportEnd();
    }

    public void SetCameraEnd() => stage?.newcameraController?.PlayFinishMove(Sumtopia.Core.Settings.RacingDistance);

    // ---- end and results ----

    protected override EndRacingMessage BuildEnd(long endTime) => new(endTime, [.. _playerList.Select(s => s.Duration)]);

    /// <summary>
    /// ApplyEnd reads one duration per seat by index, so the two counts are compared first.
    /// </summary>
    protected override string? CheckEnd(EndRacingMessage end) => MatchResults.CheckSeats(end.Durations.Length, _playerList.Count);

    protected override void ApplyEnd(EndRacingMessage end)
    {
        // Replaces the times measured here, so that statistics, results and match length come from
        // the message's figures.
        for (var i = 0; i < _playerList.Count; i++) _playerList[i].Duration = end.Durations[i];
    }

    protected override int StatisticValue(RacingPlayerInfo seat) => seat.Duration;

    protected override async Task EndShow()
    {
        miniMap?.Node.SetActive(false);
        await GameTask.Delay(ResultsDelay, this);
        // Stops only the emission, after the results delay, so the confetti keeps coming during
        // the wait.
        _finishLineObject?.EndParicle_Finished();
    }

    protected override PlayerResult ResultOf(RacingPlayerInfo seat, bool isMine) =>
        MatchResults.ByTime(seat, seat.CarId, seat.Duration, isMine, seat.Score);

    // fastest first; OrderBy is stable, so equal times keep their seat order
    protected override IEnumerable<PlayerResult> OrderResults(IEnumerable<PlayerResult> rows) => rows.OrderBy(r => r.Score);

    /// <summary>
    /// The local player's own time, or 0 when this client has no seat.
    /// </summary>
    protected override long MatchMilliseconds() => LocalSeat >= 0 ? _playerList[LocalSeat].Duration : 0;

    protected override void OnDisconnectRecord(InternalDisconnectMessage record) =>
        Log.Info("HandleInternalDisconnectMessage " + record.Cause);
}
