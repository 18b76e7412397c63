/*
 * Drives the waiting room from opening to match start or exit. OnReady sets the starting state,
 * then hooks up buttons and network events, and those events rebuild the seats. Update runs the
 * countdown, and EndCountdown unlocks Play for the master. StartMatch writes the InGame status and
 * loads locally, while the other clients reach the same LoadInGame through
 * OnRoomPropertiesChanged. The flags loading and closed are shared by these paths: handlers and
 * code resuming after an await check them, so that a late event or click does not act on a room
 * being left.
 */
using Sumtopia.Profile.Characters;
using System.Globalization;
using System.Numerics;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Lobby.Room;

/// <summary>
/// The waiting room: four seats (players by actor order, then the room's bots), the start countdown, Play for the
/// master, kick, character change, friends and leaving through the quit popup. Every client starts the match when
/// it sees the room's status turn InGame.
/// </summary>
public sealed partial class NewRoomLayer : BaseLayer
{
    public const string ScreenName = "RoomLayer";
    public const string StartGameTerm = "start_game";
    public const string CheckConnectionTitle = "CheckConnection";
    public const string CheckInternetTerm = "check_internet";
    /// <summary>
    /// Written to countdownTimer when the countdown ends. It is below 1, so a room opened with this
    /// value as its countdown ends it again on the first Update.
    /// </summary>
    public const float EndedMark = -100f;
    /// <summary>
    /// Seats past the end of the player list are filled from the room's bot entries, so the layer
    /// builds this many seats whatever the number of players.
    /// </summary>
    public const int SeatCount = 4;
    /// <summary>
    /// Wait between showing the second loading overlay and starting the match. The loading flag is
    /// already set by then, so nothing else can begin a load or a leave during it.
    /// </summary>
    public const float LoadDelaySeconds = 0.5f;

    /// <summary>Where the start hint's hand sits from Play, in canvas units.</summary>
    public static readonly Vector2 HandOffset = new(-125, 150);

    /// <summary>
    /// Update acts only in Running. InitDefault enters that state and EndCountdown leaves it for
    /// Ended, which makes the end steps run once per countdown.
    /// </summary>
    public enum CountdownState
    {
        NotStarted,
        Running,
        Ended,
    }

    /// <summary>
    /// References to the view's parts may be null, so each use checks first and a view without some
    /// part still works.
    /// </summary>
    public Button? _backBtn, _playBtn, _friendBtn, confirmSkinBtn;
    public Node? characterPopup, seatContainer;
    public ChooseCharacterListController? characterList;

    /// <summary>The plate behind the waiting text, shown and hidden with it.</summary>
    public Node? waitPanel;
    public Image? background;
    public Label? modeTxt, rangeTxt, waitPlayerTxt, playTxt;

    /// <summary>Operation icons: counting, addition and subtraction, comparison, multiplication and division, fractions.</summary>
    public Node[] operations = [];

    /// <summary>
    /// Seconds left, as a fraction. InitDefault replaces the initial -1 before Update starts
    /// counting, and the label shows the value cut down to a whole second.
    /// </summary>
    public float countdownTimer = -1;
    public CountdownState countdownState = CountdownState.NotStarted;
    /// <summary>
    /// Kept in step with the character popup by PopUpHandle. EndCountdown reads it to hold back the
    /// start hint while the popup covers the room.
    /// </summary>
    public bool popUpIsOn;
    /// <summary>
    /// Set once the start hint has been considered, even when no hand was shown. It keeps
    /// OnConfirmCharacter from running the hint again each time the popup is confirmed.
    /// </summary>
    public bool isSetTutStart;
    public Node? handGuide;

    /// <summary>
    /// The only optional service, hence the null check at each sound call.
    /// </summary>
    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private INetworkManager _networkManager = null!;
    private IPlayerManager _playerManager = null!;
    private IGameService _gameService = null!;
    private GameModeTable _modes = null!;
    private SceneManager _scenes = null!;
    private ILocalizationService _localization = null!;

    /// <summary>
    /// The list index is the seat number. UpdatePlayerList replaces the whole content, so a seat
    /// reference should not be kept across network events.
    /// </summary>
    private readonly List<PlayerInfoController> seats = new(SeatCount);
    private LocalizedLabel? playTerm;
    /// <summary>
    /// Last whole second written to the label. The starting value matches no real second, so the
    /// first number is always written.
    /// </summary>
    private int shownSecond = int.MinValue;
    /// <summary>
    /// Set by LoadInGame and not reset, since a layer loads at most one match. While it is true,
    /// Play stays locked and leaving is refused.
    /// </summary>
    private bool loading;
    /// <summary>
    /// Set as soon as closing begins. Network subscriptions last until the node is destroyed, so
    /// callbacks can still arrive after this turns true.
    /// </summary>
    private bool closed;

    /// <summary>
    /// Null when the layer was opened without input or with another input type. InitDefault then
    /// uses a default input, and the leave paths treat the room as not random.
    /// </summary>
    public NewRoomLayerInput? InputData => BaseInput as NewRoomLayerInput;

    public IReadOnlyList<PlayerInfoController> Seats => seats;

    public IReadOnlyList<ChooseCharacterItemController> CharacterItems => characterList?.listCharacters ?? [];

    /// <summary>The match has begun loading: Back and the quit popup are gone for good.</summary>
    public bool IsLoading => loading;

    /// <summary>
    /// Must run before OnReady, which uses these services from its first lines.
    /// </summary>
    [Inject]
    public void Construct(IUiController uiController, INetworkManager networkManager, IPlayerManager playerManager,
        IGameService gameService, GameModeTable modes, SceneManager scenes, ILocalizationService localization, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _networkManager = networkManager;
        _playerManager = playerManager;
        _gameService = gameService;
        _modes = modes;
        _scenes = scenes;
        _localization = localization;
        _soundManager = soundManager;
    }

    /// <summary>
    /// The order matters: state is set first, then listeners are attached, and only then are the
    /// player's properties published, so that an update caused by that write finds its handler in
    /// place.
    /// </summary>
    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentLayer(ScreenName);
        QuillManager.instance?.LogInGameStep(_gameService.GameMode, 1, "lobby");
        await base.OnReady();
        InitDefault();
        RegisterMessageHandlers();
        RegisterEvents();
        UpdateSelectionUi();
        UpdateBackground();
        // A closed room is one whose master has called SetRoomStatus with InGame. A null
        // CurrentRoom does not match the pattern and passes on.
        if (!_gameService.IsOfflineMode && _networkManager.CurrentRoom is { IsOpen: false })
        {
            // the match has already started: nothing to wait for here
            await _networkManager.LeaveRoomUntilConnectedMaster();
            await _uiController.Layer.Open<NewRoomListLayer>();
        }
        // Score and state go back to 0 at each opening, so values from an earlier match in the
        // same room do not carry over. The character is the locally saved one, which other clients
        // read to draw this player's seat.
        _networkManager.SetPlayerProperties(new PropertyTable
        {
            [nameof(PlayerProperties.Score)] = 0,
            [nameof(PlayerProperties.CharacterId)] = _playerManager.GetCharacter(),
            [nameof(PlayerProperties.State)] = 0,
        });
        await Resources.UnloadUnusedAssets();
        // The layer may have closed during the awaits. Hiding the overlays then could remove one
        // that the next screen is using.
        if (closed) return;
        _uiController.TopUi.HideLoading();
        _uiController.TopUi.HideLoading222();
    }

    public override async Task OnClosed()
    {
        // Set before the awaited base call, so events arriving while the layer closes are already
        // ignored.
        closed = true;
        DestroyHandGuide();
        await base.OnClosed();
        if (characterList != null) characterList.SelectionEvent -= OnSelectionEvent;
    }

    protected override void OnDestroy()
    {
        // Repeated here for a layer destroyed without passing through OnClosed.
        closed = true;
        foreach (var seat in seats) seat.ClearHandlers();
        if (background != null) background.Sprite = null;
    }

    /// <summary>
    /// Puts the view in its state before the countdown: Play locked, popup closed, and the icons of
    /// the room's question types lit. The question range and mode come from the game service, so
    /// the room configuration must be set before the layer opens.
    /// </summary>
    public void InitDefault()
    {
        var input = InputData ?? new NewRoomLayerInput();
        if (_gameService.IsOfflineMode)
        {
            // With 0 the first Update finds the timer below 1 and ends the countdown at once, so
            // an offline player does not wait.
            countdownTimer = 0;
            _friendBtn?.Node.SetActive(false);
        }
        else countdownTimer = input.countdown;
        countdownState = CountdownState.Running;
        // only the master may reopen the room; a joiner's write would be refused
        if (input.IsContinued && _networkManager.IsMasterClient) SetRoomStatus(RoomStatus.Waiting);
        // Stays locked until EndCountdown or a change of master decides who may press it.
        if (_playBtn != null) _playBtn.Interactable = false;
        ShowWaitingText(_networkManager.IsMasterClient);
        PopUpHandle(false);
        if (modeTxt != null && GetGameModeName(_gameService.GameMode) is { } term) SetTerm(modeTxt, term);
        // Every icon is switched off first because ShowRoomQuestionTypes only switches icons on.
        foreach (var icon in operations) icon.SetActive(false);
        ShowRoomQuestionTypes();
        if (rangeTxt != null) rangeTxt.Text = "0 - " + _gameService.RoomConfig.Range.ToString(CultureInfo.InvariantCulture);
        FriendController.Instance.UpdatePlayersInRoomList(false);
    }

    private void ShowWaitingText(bool shown)
    {
        waitPlayerTxt?.Node.SetActive(shown);
        waitPanel?.SetActive(shown);
    }

    /// <summary>
    /// Writes two things that different readers depend on: the open flag, which OnReady checks on
    /// entry, and the status property, which makes the other clients load the match. The status is
    /// stored as an int, a form IsInGame accepts.
    /// </summary>
    public void SetRoomStatus(RoomStatus status)
    {
        _networkManager.SetRoomOpen(status != RoomStatus.InGame);
        _networkManager.SetRoomProperties(new PropertyTable { [RoomKeys.Status] = (int)status });
    }

    /// <summary>
    /// Shows or hides the popup and its confirm button together, since they are separate nodes.
    /// </summary>
    public void PopUpHandle(bool isOn)
    {
        popUpIsOn = isOn;
        characterPopup?.SetActive(isOn);
        confirmSkinBtn?.Node.SetActive(isOn);
    }

    /// <summary>The term of the mode's name; none for a value outside the six.</summary>
    public static string? GetGameModeName(GameModes mode) => mode switch
    {
        GameModes.Racing => "racing",
        GameModes.Fishing => "fishing",
        GameModes.Climbing => "climbing",
        GameModes.BasketBall => "basketball",
        GameModes.Zombie => "zombie",
        GameModes.Tower => "tower",
        _ => null,
    };

    /// <summary>The icon of a family's operation kind: counting 0, addition or subtraction 1, comparison 2, multiplication or division 3, fraction 4.</summary>
    public static int OperationIcon(QuestionTypes family) => QuestionUtils.GetQuestionOrderType(family) switch
    {
        QuestionOrderTypes.Counting => 0,
        QuestionOrderTypes.Addition or QuestionOrderTypes.Subtraction => 1,
        QuestionOrderTypes.Comparison => 2,
        QuestionOrderTypes.Multiplication or QuestionOrderTypes.Division => 3,
        _ => 4,
    };

    /// <summary>
    /// Families may share an icon: a room with addition and subtraction lights index 1 twice, with
    /// the same result as once. An index beyond the bound icons is skipped.
    /// </summary>
    public void ShowRoomQuestionTypes()
    {
        foreach (var family in _gameService.RoomConfig.QuestionTypeList)
        {
            var index = OperationIcon(family);
            if (index < operations.Length) operations[index].SetActive(true);
        }
    }

    public void RegisterMessageHandlers() =>
        new MessageRouter(_networkManager, Node).HandleKicked(_networkManager, _ => HandleLeaveRoom());

    /// <summary>
    /// Call once per layer, as a second call would double every handler. The network subscriptions
    /// are tied to the node and end with it, and the static lambdas receive the layer as an
    /// argument instead of capturing it.
    /// </summary>
    public void RegisterEvents()
    {
        _backBtn?.OnClick.AddListener(OnBack);
        _playBtn?.OnClick.AddListener(() => StartMatch().Forget("start the match"));
        _friendBtn?.OnClick.AddListener(() => OnFriends().Forget("open the friends screen"));
        confirmSkinBtn?.OnClick.AddListener(OnConfirmCharacter);
        _networkManager.PlayerEnterRoomObservable.Subscribe(this, static (_, layer) => layer.OnPlayersChanged()).AddTo(Node);
        _networkManager.PlayerLeaveRoomObservable.Subscribe(this, static (_, layer) => layer.OnPlayersChanged()).AddTo(Node);
        _networkManager.PlayerPropertiesUpdateObservable.Subscribe(this, static (_, layer) => layer.UpdatePlayerList()).AddTo(Node);
        _networkManager.RoomPropertiesUpdateObservable.Subscribe(this, static (changed, layer) => layer.OnRoomPropertiesChanged(changed)).AddTo(Node);
        _networkManager.MasterClientSwitchedObservable.Subscribe(this, static (_, layer) => layer.OnMasterSwitched()).AddTo(Node);
    }

    /// <summary>Rebuilds the four seats from scratch: players in list order, then the bot entry numbered by the seat.</summary>
    public void UpdatePlayerList()
    {
        // Guards against events that arrive after closing, which would otherwise create seats
        // under a view that is going away.
        if (closed || seatContainer == null) return;
        foreach (var seat in seats)
        {
            // Handlers go first, so the old seat can no longer call back into this layer.
            seat.ClearHandlers();
            Node.Destroy(seat.Node);
        }
        seats.Clear();
        var players = _networkManager.PlayerList;
        var isMaster = _networkManager.IsMasterClient;
        var room = _networkManager.CurrentRoom;
        for (var i = 0; i < SeatCount; i++)
        {
            var seat = Templates.Instantiate<PlayerInfoController>(PlayerInfoController.TemplateName, seatContainer);
            seats.Add(seat);
            // Kick buttons appear only on the master's screen and not on the first seat. Bot seats
            // get false below whatever this value is.
            var isKickable = isMaster && i != 0;
            if (i < players.Length)
            {
                var player = players[i];
                var character = _gameService.GetCharacter(RoomPropertyReader.ReadCharacterId(player.CustomProperties));
                var playerIsMaster = room != null && room.MasterClientActorNumber == player.ActorNumber;
                seat.UpdateInfo(player.NickName, character, player.IsLocal, playerIsMaster, false, isKickable);
                seat.eventSkinBtnClick += HandlerEventClickSkinBtn;
                seat.eventKickBtnClick += HandleEventClickKickBtn;
            }
            else
            {
                // Bots are looked up by seat number, not counted from the first free seat: with
                // two players, seats 2 and 3 read bot entries 2 and 3. Without a room the name is
                // empty and the character is the default.
                var (name, id) = ReadBot(room?.CustomProperties, i);
                seat.UpdateInfo(name, _gameService.GetCharacter(id), false, false, true, false);
            }
        }
    }

    /// <summary>The bot of seat <paramref name="seat"/>: "name:id"; an unreadable value shows as the name with character 1.</summary>
    public static (string Name, int CharacterId) ReadBot(PropertyTable? properties, int seat)
    {
        // The shared reader is tried first. The parsing below handles what it refuses, so a
        // malformed entry still gives a seat something to show.
        if (RoomPropertyReader.TryReadBotSeats(properties, seat, out var bots) && bots.Length > 0) return (bots[0].Name, bots[0].CharacterId);
        var raw = properties != null && properties.TryGetValue(RoomKeys.Bot(seat), out var value) ? value : null;
        var text = raw as string ?? Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";
        // Splits at the first colon: "Bo:7" gives Bo with character 7, while "Bo:x" and "Bo:7:2"
        // give Bo with the default because the rest is not a plain integer. Without a colon the
        // whole text is the name.
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return (text, RoomPropertyReader.DefaultCharacterId);
        var id = int.TryParse(text.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : RoomPropertyReader.DefaultCharacterId;
        return (text[..colon], id);
    }

    /// <summary>
    /// Starting from 5, the first frame takes the timer just under 5 and the label shows 4, then 3,
    /// 2 and 1. Below 1 the start text replaces the number, so 0 is not shown.
    /// </summary>
    protected override void Update()
    {
        if (countdownState != CountdownState.Running) return;
        if (countdownTimer > 0) countdownTimer -= Time.DeltaTime;
        // below 1 s the countdown is over, however far a long frame or a carried value took it
        if (countdownTimer < 1)
        {
            EndCountdown();
            return;
        }
        var second = (int)countdownTimer;
        // Runs each frame, so the label is touched only when the whole second changes.
        if (second == shownSecond || playTxt == null) return;
        shownSecond = second;
        if (playTerm?.Term != null) playTerm.Term = null;
        playTxt.Text = second.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The state changes first, which stops Update from coming back here. Clients other than the
    /// master see the start text too, but their button stays locked.
    /// </summary>
    private void EndCountdown()
    {
        countdownState = CountdownState.Ended;
        countdownTimer = EndedMark;
        if (playTxt != null) SetTerm(playTxt, StartGameTerm);
        if (_playBtn != null) _playBtn.Interactable = _networkManager.IsMasterClient && !loading;
        ShowWaitingText(false);
        // With the popup open the hint is left to OnConfirmCharacter, which shows it once the
        // popup is gone.
        if (!popUpIsOn) SetTutorialStartGame();
    }

    /// <summary>
    /// Clears the character hints on the seats before showing its own, so two hands do not point at
    /// once. The hand appears only for the master, and only while the tutorial step's flag is
    /// false.
    /// </summary>
    public void SetTutorialStartGame()
    {
        isSetTutStart = true;
        foreach (var seat in seats) seat.DestroyHandGuide();
        if (!_networkManager.IsMasterClient || ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.ROOM_SELECT_STARTGAME) || _playBtn == null)
            return;
        DestroyHandGuide();
        handGuide = Templates.Instantiate(HandGuideAnimation.TemplateName, Node);
        // The hand is a child of this node, so Play's position is converted to local coordinates
        // before the offset is added. An anchor at (0, -400) puts the hand at (-125, -250).
        var anchor = Transform.InverseTransformPoint(_playBtn.Transform.Position);
        handGuide.Transform.LocalPosition = new Vector3(anchor.X + HandOffset.X, anchor.Y + HandOffset.Y, 0);
        handGuide.GetComponent<HandGuideAnimation>()!
            .StartHandGuide(ConfigTutorial.TUTORIAL_ID.ROOM_SELECT_STARTGAME, false, 50, 50, 0.7f, true);
    }

    /// <summary>
    /// May be called when no hand is shown. The animation is ended before its node is destroyed,
    /// and the cleared field makes a repeated call do nothing.
    /// </summary>
    public void DestroyHandGuide()
    {
        if (handGuide == null) return;
        handGuide.GetComponent<HandGuideAnimation>()?.EndHandGuide();
        Node.Destroy(handGuide);
        handGuide = null;
    }

    /// <summary>The room form of the character list: the mode's characters the player owns, the saved one marked.</summary>
    public void UpdateSelectionUi()
    {
        if (characterList == null) return;
        // Removed before the list is filled and added back after, so repeated calls leave a single
        // subscription and marking the saved character cannot pass for a player's choice.
        characterList.SelectionEvent -= OnSelectionEvent;
        characterList.InitializeCharacterList(_gameService.GetCharacterList(), _playerManager.GetCharacter());
        characterList.SelectionEvent += OnSelectionEvent;
    }

    public void UpdateBackground()
    {
        if (background != null) background.Sprite = CoreAssets.Sprite(BackgroundOf(_gameService.GameMode));
    }

    /// <summary>The mode's "BG/" background as the shipped picture it stands for.</summary>
    public static string BackgroundOf(GameModes mode) => Backgrounds.GetValueOrDefault("BG/" + mode, DefaultBackground);

    private void OnPlayersChanged()
    {
        UpdatePlayerList();
        FriendController.Instance.UpdatePlayersInRoomList(false);
    }

    /// <summary>
    /// Starts loading on every client but the master, which loads from StartMatch itself. Changes
    /// that do not touch the status are ignored.
    /// </summary>
    private void OnRoomPropertiesChanged(PropertyTable changed)
    {
        if (!_networkManager.InRoom || loading || _networkManager.IsMasterClient) return;
        if (!changed.TryGetValue(RoomKeys.Status, out var value) || !IsInGame(value)) return;
        LoadInGame().Forget("load the match");
    }

    /// <summary>
    /// Accepts several number types and the text "1", so the check does not depend on how the
    /// property's value arrives. Null or any other type counts as not in game.
    /// </summary>
    private static bool IsInGame(object? value) => value switch
    {
        int i => i == (int)RoomStatus.InGame,
        long l => l == (int)RoomStatus.InGame,
        byte b => b == (int)RoomStatus.InGame,
        string s => s == "1",
        _ => false,
    };

    /// <summary>
    /// Only the new master writes the host name, so clients do not compete over it. The seats are
    /// rebuilt because the master mark and the kick buttons depend on who is master.
    /// </summary>
    private void OnMasterSwitched()
    {
        var isMaster = _networkManager.IsMasterClient;
        if (_playBtn != null) _playBtn.Interactable = isMaster && !loading;
        if (isMaster) _networkManager.SetRoomProperties(new PropertyTable { [RoomKeys.HostName] = _networkManager.NickName });
        UpdatePlayerList();
    }

    private async Task StartMatch()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Play", ScreenName);
        // Checked again on the click, because the button only reflects the role at the time it was
        // last set.
        if (!_networkManager.IsMasterClient)
        {
            Log.Info("Cannot start match");
            return;
        }
        if (loading) return;
        if (_backBtn != null) _backBtn.Interactable = false;
        if (_playBtn != null) _playBtn.Interactable = false;
        _uiController.TopUi.ShowLoading();
        // From this write on, the other clients begin loading. The master's own property handler
        // returns early, which is why LoadInGame is called directly below.
        SetRoomStatus(RoomStatus.InGame);
        _networkManager.DestroyAll();
        await LoadInGame();
    }

    /// <summary>Opens the mode's in-game layer and loads its scene; a mode without an entry goes back home.</summary>
    public async Task LoadInGame()
    {
        var mode = _gameService.GameMode;
        // Tested before loading is set, so the exception does not leave the flag on.
        if (!Enum.IsDefined(mode)) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Not support game mode: {0}", mode));
        if (loading) return;
        // No await stands between the test and this line, so a second call finds the flag set and
        // returns.
        loading = true;
        if (_backBtn != null) _backBtn.Interactable = false;
        if (_playBtn != null) _playBtn.Interactable = false;
        // An open quit popup is closed so that its answer cannot arrive during the load.
        if (_uiController.Popup.GetView<QuitGamePopup>() != null) await _uiController.Popup.Close();
        QuillManager.instance?.LogInGameStep(mode, 2, "start");
        _uiController.TopUi.ShowLoading222();
        await GameTask.Delay(LoadDelaySeconds);
        if (!_modes.Has(mode))
        {
            Log.Error($"No in-game layer is registered for {mode}; leaving the room");
            // Both overlays may be up on the master: StartMatch shows the first and this method
            // the second.
            _uiController.TopUi.HideLoading();
            _uiController.TopUi.HideLoading222();
            await LeaveCurrentRoom();
            await _uiController.Layer.Open<NewHomeLayer>();
            return;
        }
        await _modes.StartMatch(mode, _uiController.Layer, _scenes);
    }

    /// <summary>
    /// Sends the name shown on the seat, and receivers get only that to tell who is meant. The seat
    /// itself goes later, when the player-left event rebuilds the list.
    /// </summary>
    private void HandleEventClickKickBtn(object? sender, KickPlayerEventArgs e)
    {
        if (!_networkManager.IsMasterClient) return;
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("KickPlayer", ScreenName);
        _networkManager.SendMessage(MsgIds.Kicked, e.PlayerName, ReceiverGroup.Others, true);
    }

    // The kick handler has already left the room; it is the leave's destination that is left.
    private void HandleLeaveRoom()
    {
        if (closed) return;
        OpenAfterKick().Forget("leave after a kick");
    }

    private async Task OpenAfterKick()
    {
        // Has no branch for the master, unlike Leave, since kicks are sent by the master to the
        // others.
        if (InputData?.IsRandom == true) await _uiController.Layer.Open<NewHomeLayer>();
        else await _uiController.Layer.Open<NewRoomListLayer>();
    }

    /// <summary>
    /// Attached to every player seat, but the character button is visible only on the local
    /// player's own.
    /// </summary>
    private void HandlerEventClickSkinBtn()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("ChangeCharacterModel", ScreenName);
        PopUpHandle(true);
    }

    /// <summary>
    /// The choice is saved and published as soon as an owned item is picked. The confirm button
    /// only closes the popup and cannot undo it.
    /// </summary>
    private void OnSelectionEvent(ChooseCharacterListController list, ChooseCharacterItemController item)
    {
        _soundManager?.PlaySoundButtonClick();
        if (!item.GetIsOwned()) return;
        _playerManager.SaveCharacter(item.model.Id);
        _networkManager.SetPlayerProperties(new PropertyTable { [nameof(PlayerProperties.CharacterId)] = item.model.Id });
    }

    private void OnConfirmCharacter()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("DoneChangeCharacterModel", ScreenName);
        PopUpHandle(false);
        if (!isSetTutStart) SetTutorialStartGame();
    }

    private async Task OnFriends()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("FriendList", ScreenName);
        if (_networkManager.OfflineMode)
        {
            await CheckInternetPopup();
            return;
        }
        // Hands over the time left, or EndedMark if the countdown is already over.
        await _uiController.Layer.Open<FriendLayer>(new NewFriendLayerInput { IsRoomList = false, countdown = countdownTimer });
    }

    public async Task CheckInternetPopup()
    {
        // Repeated clicks while offline do not stack popups.
        if (_uiController.Popup.GetView<InfoPopup>() != null) return;
        var input = new InfoPopupInput { Title = CheckConnectionTitle, Message = _localization.Translate(CheckInternetTerm), Type = InfoPopupTypes.Error };
        await _uiController.Popup.Open<InfoPopup>(input, new PopupControllerOptions { ForceClosePreviousPopup = true });
    }

    private void OnBack()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("LeaveRoom", ScreenName);
        AskToLeave().Forget("quit popup");
    }

    private async Task AskToLeave()
    {
        if (loading) return;
        var popup = await _uiController.Popup.Open<QuitGamePopup>(null, null);
        if (popup == null) return;
        // the match began while the popup grew in: it goes at once
        if (loading || closed)
        {
            if (_uiController.Popup.GetView<QuitGamePopup>() != null) await _uiController.Popup.Close();
            return;
        }
        // Only a yes leads to leaving, and only the first one counts.
        popup.ResultObservable.Where(ok => ok).Take(1).Subscribe(this, static (_, layer) => layer.Leave().Forget("leave the room")).AddTo(Node);
    }

    private async Task Leave()
    {
        // The match may have begun, or the layer closed, while the popup waited for an answer.
        if (loading || closed) return;
        if (_playBtn != null) _playBtn.Interactable = false;
        if (_backBtn != null) _backBtn.Interactable = false;
        // Read before leaving, because the role belongs to the room and is needed afterwards to
        // choose the next screen.
        var wasMaster = _networkManager.IsMasterClient;
        _uiController.TopUi.ShowLoading();
        await LeaveCurrentRoom();
        if (InputData?.IsRandom == true) await _uiController.Layer.Open<NewHomeLayer>();
        else if (wasMaster) await _uiController.Layer.Open<NewCreateRoomLayer>();
        else await _uiController.Layer.Open<NewRoomListLayer>();
        _uiController.TopUi.HideLoading();
    }

    /// <summary>
    /// Online, the wait lasts until the client is back on the master server, so the next screen
    /// opens with that connection ready. Offline there is no such server to wait for.
    /// </summary>
    private Task<bool> LeaveCurrentRoom() =>
        _gameService.IsOfflineMode ? _networkManager.LeaveRoom() : _networkManager.LeaveRoomUntilConnectedMaster();

    /// <summary>
    /// Without a LocalizedLabel the raw term becomes the text, for example "start_game".
    /// </summary>
    private static void SetTerm(Label label, string term)
    {
        var localized = label.GetComponent<LocalizedLabel>();
        if (localized != null) localized.Term = term;
        else label.Text = term;
    }
}
