using System.Globalization;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Modes.Common;

/// <summary>
/// The one match flow of the play modes, from the scene's first frame to the end-of-match layer: seats from the room,
/// the ready handshake, the master's start, every answer applied when the room echoes it, the master's top-ups,
/// score syncs and bots, the hand-over when the master leaves, the end and its results, and the two watchdogs.
/// A mode is its settings plus the hooks below; the order of the steps is never the mode's.
/// </summary>
public abstract class MatchManager<TSeat, TLayer, TEnd> : Behaviour
    where TSeat : SeatInfo
    where TLayer : BaseLayer
    where TEnd : IMatchMessage<TEnd>
{
    public const string FailureTitle = "Join room failed";
    public const string CannotJoinTerm = "cannot_join_room";
    public const string CannotEndTerm = "cannot_end_game";
    public const string DoneKey = "dn";


    protected INetworkManager _networkManager = null!;
    protected IUiController _uiController = null!;
    protected IQuestionManager _questionManager = null!;
    protected IQuestionService _questionService = null!;
    protected IGameService _gameService = null!;
    protected IMessageBroker _broker = MessageBroker.Default;
    private ILocalizationService? _localization;
    private SceneManager? _scenes;

    protected readonly List<TSeat> _playerList = [];
    protected TLayer? _layer;
    protected long _startTime;
    protected List<QuestionTypes> _questionTypeList = [];
    protected int _range;
    protected bool isSendStartGame;
    protected bool isShowEndGameLayer;

    private GameState _gameState = GameState.Prepare;
    private bool prepared;
    private bool idle;
    private bool startReceived;
    private bool endReceived;
    private bool endReported;
    private bool endSent;
    private bool[] armedHere = [];
    private int localSeat = -1;

    /// <summary>Every real change of the state (new, old). The scene's objects hear their own scene's manager only.</summary>
    public event Action<GameState, GameState>? GameStateChanged;

    public GameState GameState => _gameState;

    public IReadOnlyList<TSeat> Seats => _playerList;

    /// <summary>The local player's seat index, or -1 before the seats are placed.</summary>
    public int LocalSeat => localSeat;

    protected abstract MatchSettings Settings { get; }

    [Inject]
    public void Construct(INetworkManager networkManager, IUiController uiController, IQuestionManager questionManager,
        IQuestionService questionService, IGameService gameService, IMessageBroker broker, SceneManager scenes,
        ILocalizationService? localization = null)
    {
        _networkManager = networkManager;
        _uiController = uiController;
        _questionManager = questionManager;
        _questionService = questionService;
        _gameService = gameService;
        _broker = broker;
        _scenes = scenes;
        _localization = localization;
    }

    // ---- hooks ----

    /// <summary>The mode's set-up on scene entry.</summary>
    protected virtual void SceneSetUp() { }

    protected virtual void StartMusic() { }

    protected virtual void StopMusic() { }

    /// <summary>The mode's resets and extra room keys, after the families and the range are read.</summary>
    protected virtual void PrepareExtras() { }

    /// <summary>Empties the match's question store (preparation).</summary>
    protected virtual void ClearQuestions() => _questionManager.ClearAll();

    /// <summary>Adds questions to the match's question store (start and top-up).</summary>
    protected virtual void StoreQuestions(IReadOnlyList<QuestionReceipt> questions) => _questionManager.AddQuestions(questions);

    /// <summary>The mode's extra codes and records; the router and the subscriptions end with the manager's node.</summary>
    protected virtual void RegisterModeEvents(MessageRouter router) { }

    /// <summary>A seat record; <paramref name="player"/> is none for a bot.</summary>
    protected abstract TSeat CreateSeat(RoomPlayer? player, string name, int characterId);

    protected abstract int CharacterIdOf(TSeat seat);

    /// <summary>Loads what the seat's scene object is built from (its template); awaited before the seat is placed.</summary>
    protected virtual Task LoadSeat(TSeat seat, int index) => Task.CompletedTask;

    /// <summary>Builds the seat's scene object; <paramref name="local"/> is the local player's seat index.</summary>
    protected abstract void PlaceSeat(TSeat seat, int index, int local);

    /// <summary>Extras when the start arrives (before the start delay).</summary>
    protected virtual void OnStart(StartMatchMessage start) { }

    /// <summary>After the start delay, before the bots are armed and the match plays (a mode's own show and pause).</summary>
    protected virtual Task AfterStartDelay() => Task.CompletedTask;

    /// <summary>Right after the state became Playing, before the first question.</summary>
    protected virtual void OnPlaying() { }

    /// <summary>The local feedback of the player's own answer, before it is sent.</summary>
    protected virtual void LocalFeedback(int code) { }

    /// <summary>Applies an answer to a seat; false when it does not count (no top-up, no sync, no relay).</summary>
    protected abstract bool ApplyAnswer(int seat, int code, AnswerSource source);

    /// <summary>Starts the think loop of a bot seat's object with the local seat as its reference player.</summary>
    protected abstract void ArmBot(int seat, int referenceSeat);

    /// <summary>Applies a score sync; by default every seat, as the master sent it.</summary>
    protected virtual void ApplySyncScores(IReadOnlyDictionary<int, int> scores, int sender)
    {
        foreach (var (index, score) in scores)
            if (index < _playerList.Count) _playerList[index].Score = score;
    }

    /// <summary>The mode's end message, with its per-seat values.</summary>
    protected abstract TEnd BuildEnd(long endTime);

    /// <summary>What is wrong with an end message for these seats (a value missing for a seat), or null.</summary>
    protected virtual string? CheckEnd(TEnd end) => null;

    /// <summary>Stores the end message's per-seat values in the seats.</summary>
    protected abstract void ApplyEnd(TEnd end);

    /// <summary>The value submitted for the local seat.</summary>
    protected abstract int StatisticValue(TSeat seat);

    protected virtual Task EndShow() => Task.CompletedTask;

    protected abstract PlayerResult ResultOf(TSeat seat, bool isMine);

    protected virtual IEnumerable<PlayerResult> OrderResults(IEnumerable<PlayerResult> rows) => rows.OrderByDescending(r => r.Score);

    /// <summary>The match time the answer rate is taken over, in milliseconds.</summary>
    protected virtual long MatchMilliseconds() => Utils.UnixTimestampInMilliseconds() - _startTime;

    protected virtual void AdjustInput(EndGameLayerInput input) { }

    protected virtual void OnDisconnectRecord(InternalDisconnectMessage record) { }

    /// <summary>Runs when the master changes, before the new master takes on its share.</summary>
    protected virtual Task BeforeMasterSwitch() => Task.CompletedTask;

    // ---- step 1: scene entry ----

    protected override void Start()
    {
        _networkManager.SetTimeOut(Config.NET_TIMEOUT_INGAME);
        QuillManager.instance?.LogCurrentScene(Settings.Scene);
        QuillManager.instance?.LogGameModeScene(_gameService.GameMode.ToString(), _gameService.IsOfflineMode);
        SceneSetUp();
    }

    // ---- step 2: preparation, once every object has run its entry ----

    protected override void Update()
    {
        if (prepared) return;
        prepared = true;
        Prepare();
    }

    private void Prepare()
    {
        QuillManager.instance?.LogInGameStep(Settings.Mode, 3, "ingame");
        _uiController.TopUi.HideLoading();
        if (_networkManager.CurrentRoom is not { } room)
        {
            _uiController.TopUi.HideLoading222();
            idle = true;
            return;
        }
        StartMusic();
        PrepareGame(room);
        RegisterEvents();
        InitializePlayerList();
        StartGameInSecs().Forget(GetType().Name + ".StartGameInSecs");
        Resources.UnloadUnusedAssets().Forget("release assets");
    }

    private void PrepareGame(Room room)
    {
        _playerList.Clear();
        ClearQuestions();
        SetState(GameState.Prepare);
        _questionTypeList = [];
        foreach (var (key, value) in room.CustomProperties)
        {
            if (key is not string text) continue;
            if (text.Contains(RoomKeys.QuestionTypePrefix, StringComparison.Ordinal))
            {
                if (ReadInt(value) is { } family && Enum.IsDefined((QuestionTypes)family)) _questionTypeList.Add((QuestionTypes)family);
                else Log.Warning($"Room key {text} holds no question family: {value}");
            }
            else if (text == RoomKeys.Range)
            {
                if (ReadInt(value) is { } range && range > 0) _range = range;
                else Log.Warning($"Room key {text} holds no range: {value}");
                QuillManager.instance?.LogRange(_range);
            }
        }
        if (_range <= 0) _range = Sumtopia.Core.Settings.DefaultRange;
        QuillManager.instance?.LogOperation(_questionTypeList);
        PrepareExtras();
    }

    // ---- step 3: handlers ----

    private void RegisterEvents()
    {
        var router = new MessageRouter(_networkManager, Node).On<TEnd>(Settings.EndCode, HandleEndMatchMessage);
        if (Settings.CommonCodes)
        {
            router.On<StartMatchMessage>(MsgIds.StartMatch, HandleStartMatchMessage)
                .On<UpdatePlayerScoreMessage>(MsgIds.UpdatePlayerScore, HandleUpdatePlayerScoreMessage)
                .On<BotInternalMessage>(MsgIds.UpdateBotScore, HandleUpdateBotScoreMessage)
                .On<SyncQuestionsMessage>(MsgIds.SyncQuestions, HandleSyncQuestionsMessage)
                .On<SyncPlayerScoresMessage>(MsgIds.SyncScores, HandleSyncScoresMessage, fromAnyone: Settings.ScoresFromAnyone);
            _broker.Subscribe<BotInternalMessage>(Node, HandleBotInternalMessage);
        }
        RegisterModeEvents(router);
        _layer = _uiController.Layer.GetView<TLayer>();
        QuestionLayer?.ChooseAnswerObservable.Subscribe(HandleChooseAnswer).AddTo(Node);
        _networkManager.PlayerLeaveRoomObservable.Subscribe(HandlePlayerLeaveRoom).AddTo(Node);
        _networkManager.PlayerPropertiesUpdateObservable.Subscribe(_ => UpdatePlayerList()).AddTo(Node);
        _networkManager.MasterClientSwitchedObservable.Subscribe(HandleMasterClientSwitched).AddTo(Node);
        _broker.Subscribe<InternalDisconnectMessage>(Node, record => HandleInternalDisconnectMessage(record).Forget("disconnect record"));
    }

    // ---- step 4: seats ----

    private void InitializePlayerList()
    {
        foreach (var player in _networkManager.PlayerList)
            _playerList.Add(CreateSeat(player, player.NickName, RoomPropertyReader.ReadCharacterId(player.CustomProperties)));
        var properties = _networkManager.CurrentRoom?.CustomProperties;
        for (var n = _playerList.Count; _playerList.Count < 4; n++)
        {
            if (properties is null || !properties.TryGetValue(RoomKeys.Bot(n), out var value) || value is not string text)
            {
                Log.Warning($"Room has no bot entry {RoomKeys.Bot(n)}: the match has {_playerList.Count} seats");
                break;
            }
            _playerList.Add(ReadBot(text));
        }
        armedHere = new bool[_playerList.Count];
    }

    private TSeat ReadBot(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            Log.Warning($"Bot entry '{text}' has no character id");
            return CreateSeat(null, text, RoomPropertyReader.DefaultCharacterId);
        }
        var name = text[..colon];
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warning($"Bot entry '{text}' has an unreadable character id");
            id = RoomPropertyReader.DefaultCharacterId;
        }
        return CreateSeat(null, name, id);
    }

    private async Task StartGameInSecs()
    {
        localSeat = SeatOf(_networkManager.LocalPlayer.ActorNumber);
        for (var i = 0; i < _playerList.Count; i++)
        {
            var seat = _playerList[i];
            try
            {
                await LoadSeat(seat, i);
                PlaceSeat(seat, i, localSeat);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                Log.Error($"Seat {i} could not be placed: {error.Message}");
            }
            if (i == localSeat && _gameService.GetCharacter(CharacterIdOf(seat)) is { } character)
                QuestionLayer?.SetPercent(character.Percent);
        }

        // step 5: ready handshake
        await GameTask.Delay(Settings.ReadyPause, this);
        if (!_gameService.IsOfflineMode)
        {
            await GameTask.Delay(Settings.OnlineReadyPause, this);
            _networkManager.SetPlayerProperties(new PropertyTable { [nameof(PlayerProperties.State)] = 1 });
        }
        else if (_networkManager.IsMasterClient && !isSendStartGame)
        {
            isSendStartGame = true;
            SendStartMessage();
        }
        CheckStartGame().Forget(GetType().Name + ".CheckStartGame");
    }

    private void UpdatePlayerList()
    {
        if (_gameState != GameState.Prepare || startReceived || idle || armedHere.Length == 0 && _playerList.Count == 0) return;
        foreach (var player in _networkManager.PlayerList)
        {
            if (!player.CustomProperties.TryGetValue(nameof(PlayerProperties.State), out var state) || ReadInt(state) is null or 0)
                return;
        }
        if (!_networkManager.IsMasterClient || isSendStartGame) return;
        isSendStartGame = true;
        SendStartMessage();
    }

    protected virtual void SendStartMessage()
    {
        var questions = _questionService.GenerateQuestions(_questionTypeList, _range, Sumtopia.Core.Settings.QuestionCount);
        _networkManager.SendMatchMessage(MsgIds.StartMatch, new StartMatchMessage(Utils.UnixTimestampInMilliseconds(), questions));
    }

    private async Task CheckStartGame()
    {
        await GameTask.Delay(Config.TIME_CHECK_START_GAME, this);
        if (startReceived) return;
        SetState(GameState.Disconnect);
        await JoinFailure();
    }

    // ---- step 6: start ----

    /// <summary>The start, once only; a mode with its own start code hands its start here.</summary>
    protected void HandleStartMatchMessage(StartMatchMessage start, int sender)
    {
        if (startReceived)
        {
            Log.Warning($"A second start message from actor {sender} is ignored");
            return;
        }
        startReceived = true;
        _uiController.TopUi.HideLoading222();
        _startTime = start.StartTime;
        StoreQuestions(start.Questions);
        OnStart(start);
        StartGameSequence().Forget(GetType().Name + ".StartGameSequence");
    }

    private async Task StartGameSequence()
    {
        await GameTask.Delay(Settings.StartToPlay, this);
        await AfterStartDelay();
        if (_gameState != GameState.Prepare) return;
        if (!Settings.ArmAfterPlaying && _networkManager.IsMasterClient) ArmBots();
        if (Settings.ArmToPlay > 0)
        {
            await GameTask.Delay(Settings.ArmToPlay, this);
            if (_gameState != GameState.Prepare) return;
        }
        SetState(GameState.Playing);
        if (Settings.ArmAfterPlaying && _networkManager.IsMasterClient) ArmBots();
        OnPlaying();
        QuestionLayer?.ShowNextQuestion();
    }

    // ---- steps 7 to 9: answers, top-up, score sync ----

    private void HandleChooseAnswer(int code)
    {
        LocalFeedback(code);
        _networkManager.SendMatchMessage(MsgIds.UpdatePlayerScore, new UpdatePlayerScoreMessage(code, QuestionLayer?.CurrentQuestionIndex ?? 0));
    }

    private void HandleUpdatePlayerScoreMessage(UpdatePlayerScoreMessage answer, int sender)
    {
        if (_gameState != GameState.Playing) return;
        var seat = _gameService.IsOfflineMode || sender == 0 ? 0 : SeatOf(sender);
        if (seat < 0 || seat >= _playerList.Count)
        {
            Log.Warning($"An answer from actor {sender}, who has no seat, is dropped");
            return;
        }
        if (!ApplyAnswer(seat, answer.IsCorrect, AnswerSource.Human) || !_networkManager.IsMasterClient) return;
        if (Settings.TopUp)
            QuestionTopUp.SendIfNeeded(_networkManager, _questionService, _questionTypeList, _range, _questionManager.QuestionCount, answer.QuestionIndex);
        if (Settings.ScoreSync) SendScores();
    }

    protected void SendScores()
    {
        var scores = new Dictionary<int, int>();
        for (var i = 0; i < _playerList.Count; i++) scores[i] = _playerList[i].Score;
        _networkManager.SendMatchMessage(MsgIds.SyncScores, new SyncPlayerScoresMessage(scores));
    }

    private void HandleSyncQuestionsMessage(SyncQuestionsMessage batch, int sender)
    {
        StoreQuestions(batch.Questions);
        QuestionLayer?.Redisplay();
    }

    private void HandleSyncScoresMessage(SyncPlayerScoresMessage sync, int sender) => ApplySyncScores(sync.Scores, sender);

    // ---- step 10: bots ----

    /// <summary>Arms every bot seat whose loop is not running on this client yet.</summary>
    private void ArmBots()
    {
        for (var i = 0; i < _playerList.Count; i++)
        {
            if (_playerList[i].Player is not null || armedHere[i]) continue;
            armedHere[i] = true;
            ArmBot(i, localSeat);
        }
    }

    private void HandleBotInternalMessage(BotInternalMessage record)
    {
        if (!_networkManager.IsMasterClient || !IsBotSeat(record.PlayerIndex) || _gameState != GameState.Playing) return;
        if (ApplyAnswer(record.PlayerIndex, record.IsCorrect, AnswerSource.BotHere))
            _networkManager.SendMatchMessage(MsgIds.UpdateBotScore, record);
    }

    private void HandleUpdateBotScoreMessage(BotInternalMessage record, int sender)
    {
        if (_gameState != GameState.Playing || !IsBotSeat(record.PlayerIndex)) return;
        ApplyAnswer(record.PlayerIndex, record.IsCorrect, AnswerSource.BotRelayed);
    }

    private bool IsBotSeat(int index) => index >= 0 && index < _playerList.Count && _playerList[index].Player is null;

    // ---- step 11: leave and master switch ----

    private void HandlePlayerLeaveRoom(RoomPlayer player)
    {
        UpdatePlayerList();
        if (_gameState == GameState.Playing && _networkManager.IsMasterClient) ArmBots();
    }

    private void HandleMasterClientSwitched(RoomPlayer master) => SwitchMaster(master).Forget(GetType().Name + ".HandleMasterClientSwitched");

    private async Task SwitchMaster(RoomPlayer master)
    {
        if (Settings.LogsMasterSwitch)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "HandleMasterClientSwitched: {0}, {1}", master.NickName, master.ActorNumber));
        await BeforeMasterSwitch();
        if (!_networkManager.IsMasterClient) return;
        _networkManager.SetRoomProperties(new PropertyTable { [DoneKey] = _networkManager.NickName });
        // the leave came before the switch, so the new master's share of it is done here
        if (_gameState == GameState.Prepare) UpdatePlayerList();
        else if (_gameState == GameState.Playing) ArmBots();
        if (endReported && !endReceived) SendEndAfterDelay().Forget(GetType().Name + ".SendEnd");
    }

    // ---- step 12: end ----

    /// <summary>The master ends a match that its own condition ends (a clock, a fallen tower): PreGameOver, then the end.</summary>
    protected void EndOnMaster()
    {
        if (!_networkManager.IsMasterClient || GameState != GameState.Playing) return;
        SetState(GameState.PreGameOver);
        ReportEnd();
    }

    /// <summary>
    /// The clock of a timed mode: the match time restarts at this client's own start of play, and when the clock runs
    /// out the master ends the match.
    /// </summary>
    protected void StartMatchClock()
    {
        _startTime = Utils.UnixTimestampInMilliseconds();
        RunMatchClock().Forget(GetType().Name + ".clock");
    }

    private async Task RunMatchClock()
    {
        await GameTask.Delay(Sumtopia.Core.Settings.GameDuration, this);
        EndOnMaster();
    }

    /// <summary>The mode's end condition holds on this client.</summary>
    protected void ReportEnd()
    {
        if (endReported) return;
        endReported = true;
        if (Settings.EndWatchdogEverywhere || _networkManager.IsMasterClient)
            CheckEndGameSequence().Forget(GetType().Name + ".CheckEndGameSequence");
        if (_networkManager.IsMasterClient) SendEndAfterDelay().Forget(GetType().Name + ".SendEnd");
    }

    private async Task SendEndAfterDelay()
    {
        await GameTask.Delay(Settings.EndDelay, this);
        if (endReceived || endSent || !_networkManager.IsMasterClient) return;
        endSent = true;
        SendEndMessage(BuildEnd(Utils.UnixTimestampInMilliseconds()));
    }

    /// <summary>Sends the end message, or offline in the modes that do so, applies it here at once.</summary>
    protected virtual void SendEndMessage(TEnd end)
    {
        if (_gameService.IsOfflineMode && !Settings.OfflineEndSends) HandleEndMatchMessage(end, _networkManager.LocalPlayer.ActorNumber);
        else _networkManager.SendMatchMessage(Settings.EndCode, end);
    }

    private async Task CheckEndGameSequence()
    {
        await GameTask.Delay(MatchSettings.EndWatchdog, this);
        if (isShowEndGameLayer) return;
        await EndFailure();
    }

    // ---- step 13: results ----

    private void HandleEndMatchMessage(TEnd end, int sender)
    {
        if (CheckEnd(end) is { } problem)
        {
            Log.Warning($"Match event {(int)Settings.EndCode} ({Settings.EndCode}) from actor {sender} dropped: {problem}");
            return;
        }
        if (endReceived)
        {
            Log.Warning($"A second end message from actor {sender} is ignored");
            return;
        }
        endReceived = true;
        if (Settings.PreGameOverOnEnd) SetState(GameState.PreGameOver);
        ApplyEnd(end);
        SetGameOver();
    }

    private void SetGameOver()
    {
        if (_gameState == GameState.GameOver) return;
        SetState(GameState.GameOver);
        UpdateLeaderboard();
        ShowEndGameLayer().Forget(GetType().Name + ".ShowEndGameLayer");
    }

    private void UpdateLeaderboard()
    {
        if (_networkManager.OfflineMode) return;
        var userId = _networkManager.LocalPlayer.UserId;
        if (_playerList.FirstOrDefault(s => s.Player?.UserId == userId) is not { } seat) return;
        BackendController.Instance.SubmitScore(StatisticValue(seat), Settings.Statistic);
    }

    private async Task ShowEndGameLayer()
    {
        isShowEndGameLayer = true;
        await EndShow();
        var rows = _playerList.Select((seat, i) => ResultOf(seat, i == localSeat)).ToList();
        StopMusic();
        var ordered = OrderResults(rows).ToList();
        _networkManager.SetTimeOut(Config.NET_TIMEOUT_OUTGAME);
        var minutes = MatchMilliseconds() / 60000.0;
        var input = new EndGameLayerInput
        {
            PlayerResults = ordered,
            Accuracy = _questionManager.GetAnswerAccuracy(),
            AnswerRate = minutes > 0 ? (float)(_questionManager.TotalAnswerCount / minutes) : 0f,
            CountAnswerTrue = _questionManager.AnswerCorrectCount,
            CountAnswer = _questionManager.TotalAnswerCount,
            Range = _range,
            MissedQuestionList = _questionManager.GetMissedQuestionList(),
            IsOfflineGame = _gameService.IsOfflineMode,
        };
        AdjustInput(input);
        await _uiController.Layer.Open<EndGameLayer, EndGameLayerInput>(input);
    }

    // ---- step 14 and the failure flows ----

    private async Task HandleInternalDisconnectMessage(InternalDisconnectMessage record)
    {
        OnDisconnectRecord(record);
        await UnloadScene();
    }

    /// <summary>The start never came: home, the popup over it, and the room left once it closes.</summary>
    private async Task JoinFailure()
    {
        var network = _networkManager;
        var ui = _uiController;
        var text = Translate(CannotJoinTerm);
        await UnloadScene();
        await ui.Layer.Open<NewHomeLayer>();
        if (ui.Popup.GetView<InfoPopup>() is not null)
        {
            await network.LeaveRoomUntilConnectedMaster();
            return;
        }
        await ShowFailure(ui, text);
        await network.LeaveRoomUntilConnectedMaster();
    }

    /// <summary>The results never came: the popup, then leave, unload and home once it closes.</summary>
    private async Task EndFailure()
    {
        var network = _networkManager;
        var ui = _uiController;
        if (ui.Popup.GetView<InfoPopup>() is null) await ShowFailure(ui, Translate(CannotEndTerm));
        await network.LeaveRoomUntilConnectedMaster();
        await UnloadScene();
        await ui.Layer.Open<NewHomeLayer>();
    }

    /// <summary>Opens the failure popup and completes when it has closed.</summary>
    private static async Task ShowFailure(IUiController ui, string message)
    {
        var closed = new TaskCompletionSource();
        var popup = await ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = FailureTitle, Message = message, Type = InfoPopupTypes.Error },
            new PopupControllerOptions { ForceClosePreviousPopup = true }, s => { if (s == ViewState.Closed) closed.TrySetResult(); });
        // a popup that could not open cannot be closed either
        if (popup is null) return;
        await closed.Task;
    }

    private async Task UnloadScene()
    {
        if (_scenes is { } scenes && scenes.GetSceneByName(Settings.Scene) is not null) await scenes.UnloadAsync(Settings.Scene);
        await Resources.UnloadUnusedAssets();
    }

    private string Translate(string term) => _localization?.Translate(term) ?? term;

    // ---- shared ----

    /// <summary>The layer as a question layer; a mode whose layer draws its own questions has none.</summary>
    private InGameLayer? QuestionLayer => _layer as InGameLayer;

    protected void SetState(GameState state)
    {
        if (state == _gameState) return;
        var old = _gameState;
        _gameState = state;
        GameStateChanged?.Invoke(state, old);
    }

    /// <summary>The seat of the room player with that actor number, or -1.</summary>
    protected int SeatOf(int actorNumber) => _playerList.FindIndex(s => s.Player?.ActorNumber == actorNumber);

    private static int? ReadInt(object? value) => value switch
    {
        int i => i,
        byte b => b,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };
}
