/*
 * Runs the home screen, from restoring the player's settings to opening the next layer or starting
 * a quick match. OnReady loads the stored mode and room configuration, attaches the buttons, and
 * when online waits for the lobby before it removes the loading overlays. A click passes through
 * OnButton to the interstitial gate, which later calls ActionOf to start the matching action.
 * Lobby updates flow into UpdateRoomList, which filters them against the current RoomConfig, so
 * the configuration must be loaded first; JoinRandomRoom then draws from the filtered list. Update
 * keeps the badge and the carousel current each frame.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using R3;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Online;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Localization;
using Sumtopia.Profile;
using Sumtopia.Questions;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using static Sumtopia.Core.Config;

namespace Sumtopia.Lobby;

/// <summary>
/// The home screen between the title and every way into a match: a carousel of the six play modes, the
/// online/offline badge and the buttons. Every button but Back waits for the interstitial flow before it acts.
/// </summary>
public sealed partial class NewHomeLayer : BaseLayer
{
    public const string ScreenName = "HomeLayer";
    /// <summary>
    /// The pause between two lobby checks, not a limit on the whole wait.
    /// </summary>
    public const float OnlineWaitSeconds = 0.25f;
    public const string OnlineTerm = "online";
    public const string OfflineTerm = "offline";
    public const string JoinRoomTitle = "Join Room";
    public const string CheckConnectionTitle = "Check Connection";
    public const string NeedOneQuestionTerm = "need_one_question";
    public const string CannotJoinRoomTerm = "cannot_join_room";
    public const string CheckInternetTerm = "check_internet";
    public const float CreatedRoomCountdown = 10f;
    public static readonly Color OnlineColor = new(0, 1, 0, 1);
    public static readonly Color OfflineColor = new(1, 0, 0, 1);

    /// <summary>Where the tutorial hand sits from the create-room button, in canvas units.</summary>
    public static readonly Vector2 HandOffset = new(125, -25);

    /// <summary>
    /// Filled by the template's Bind callback. The code that uses them tolerates null, so a
    /// template without one of these buttons still works.
    /// </summary>
    public Button? _createRoomBtn, _roomListBtn, _playRandomBtn, _btnSetting, _skinBtn, _backBtn, _friendListBtn;
    public Image[] images = [];
    public Label? connectionStatus;

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private IBGUiController _uiBGController = null!;
    private INetworkManager _networkManager = null!;
    private IGameService _gameService = null!;
    private IPlayerManager _playerManager = null!;
    private IRoomService _roomService = null!;
    private ILocalizationService _localization = null!;

    /// <summary>
    /// Seconds each carousel picture stays visible; currentShuffleTime counts up towards it.
    /// </summary>
    public float shuffleTime = 3f;
    public float currentShuffleTime;
    private readonly InterstitialGate interstitial;

    public Interstitial_Type interstitial_Type
    {
        get => interstitial.Pending;
        set => interstitial.Pending = value;
    }
    /// <summary>
    /// The picture to show next, not the one on screen: ShuffleGameMode advances it right after
    /// showing a picture.
    /// </summary>
    public int activeIndex;
    public Node? handGuide;

    /// <summary>The modes quick match creates a room in, in draw order.</summary>
    public readonly GameModes[] modes = [GameModes.BasketBall, GameModes.Racing, GameModes.Fishing, GameModes.Climbing, GameModes.Zombie, GameModes.Tower];

    /// <summary>A room quick match may join: its play mode and name.</summary>
    public sealed record Room(GameModes Mode, string Name);

    /// <summary>
    /// The merged lobby list, carried over from update to update. _availableRoomList is rebuilt
    /// from it each time and holds only the rooms that fit the player's configuration.
    /// </summary>
    public List<RoomInfo> _roomList = [];
    public List<Room> _availableRoomList = [];

    // a bad lobby entry is reported once per room, not on every update
    private readonly HashSet<string> reportedRooms = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until the first UpdateBadge, so that call differs from either state and always sets up
    /// the badge and buttons.
    /// </summary>
    private bool? badgeOnline;
    /// <summary>
    /// Lets code that resumes after an await see that the layer is gone.
    /// </summary>
    private bool closed;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to the instance method ActionOf.
    /// </summary>
    public NewHomeLayer() => interstitial = new InterstitialGate(Interstitial_Type.HomeLayer_None, ActionOf);

    [Inject]
    public void Construct(IUiController uiController, IBGUiController uiBGController, INetworkManager networkManager,
        IGameService gameService, IPlayerManager playerManager, IRoomService roomService, ILocalizationService localization,
        SoundManager? soundManager = null)
    {
        _roomService = roomService;
        _localization = localization;
        _uiController = uiController;
        _uiBGController = uiBGController;
        _networkManager = networkManager;
        _gameService = gameService;
        _playerManager = playerManager;
        _soundManager = soundManager;
    }

    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentLayer(ScreenName);
        interstitial.Subscribe();
        _soundManager?.StopMusic_BG(false);
        await base.OnReady();
        // Both lists are reset before RegisterEvents, which merges the rooms the network layer
        // already holds into them.
        _roomList = [];
        _availableRoomList = [];
        InitDefault();
        RegisterEvents();
        // Offline there is no lobby to join, so the screen opens at once.
        if (!_gameService.IsOfflineMode) await WaitForLobby();
        // A layer closed during the wait must not hide the background or overlays that the next
        // screen may be using.
        if (closed) return;
        _uiBGController.HideBG();
        _uiController.TopUi.HideLoading222();
        _uiController.TopUi.HideLoading();
        await Resources.UnloadUnusedAssets();
    }

    public override Task OnClosed()
    {
        // Set first, so that WaitForLobby stops at its next check.
        closed = true;
        DestroyHandGuide();
        QuillAdvertising.HideBannerAd("hideBannerAd_HomeScene");
        interstitial.Unsubscribe();
        return base.OnClosed();
    }

    /// <summary>
    /// Does the essential part of OnClosed for a layer that is destroyed without being closed.
    /// </summary>
    protected override void OnDestroy()
    {
        closed = true;
        interstitial.Unsubscribe();
    }

    public void InitDefault()
    {
        // Starting with a full timer makes the first Update show a picture at once instead of
        // after three seconds.
        currentShuffleTime = shuffleTime;
        FriendController.Instance.Init();
        BackendController.Instance.Init();
        _gameService.GameMode = _playerManager.GetGameMode();
        // Must be in place before RegisterEvents, because the room filter compares lobby entries
        // with this configuration.
        _gameService.RoomConfig = _playerManager.LoadRoomConfig();
        // a default configuration becomes a stored one
        _playerManager.SaveRoomConfig(_gameService.RoomConfig);
        _networkManager.NickName = _playerManager.GetNickName(false);
        QuillAdvertising.ShowBannerAd("bannerAd_HomeScene", AdPosition.Top);
        SetTutorialCreateGame();
    }

    /// <summary>
    /// Call it once per layer, after InitDefault. The listeners are not removed here, so a second
    /// call would double the effect of each click.
    /// </summary>
    public void RegisterEvents()
    {
        _backBtn?.OnClick.AddListener(() => OnButton("Back", () => _uiController.Layer.Open<OurGameLayer>().Forget("open " + nameof(OurGameLayer))));
        _btnSetting?.OnClick.AddListener(() => OnButton("Setting", () => interstitial.Ask(Interstitial_Type.HomeLayer_TouchSetting, "HomeLayer_Setting")));
        _skinBtn?.OnClick.AddListener(() => OnButton("Appearance", () => interstitial.Ask(Interstitial_Type.HomeLayer_TouchApperance, "HomeLayer_Apperance")));
        _friendListBtn?.OnClick.AddListener(() => OnButton("FriendList", () => interstitial.Ask(Interstitial_Type.HomeLayer_TouchFriend, "HomeLayer_Friend")));
        _createRoomBtn?.OnClick.AddListener(() => OnButton("CreateRoom", () => interstitial.Ask(Interstitial_Type.HomeLayer_TouchCreateRoom, "HomeLayer_CreateRoom")));
        _roomListBtn?.OnClick.AddListener(() => OnButton("RoomList", () => interstitial.Ask(Interstitial_Type.HomeLayer_TouchList, "HomeLayer_RoomList")));
        _playRandomBtn?.OnClick.AddListener(() => OnButton("PlayRandom", () => interstitial.Ask(Interstitial_Type.HomeLayer_TouchRandom, "HomeLayer_PlayRandom")));
        // the lobby list the network layer already holds: rooms listed before this screen opened count too
        UpdateRoomList(_networkManager.LobbyRooms);
        // The static lambda receives the layer as state instead of capturing it. AddTo ties the
        // subscription to the node's lifetime.
        _networkManager.RoomListUpdateObservable.Subscribe(this, static (rooms, home) => home.UpdateRoomList(rooms)).AddTo(Node);
    }

    /// <summary>Merges a lobby update into the room list and rebuilds the rooms quick match may join.</summary>
    public void UpdateRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        _availableRoomList = [];
        _roomList = LobbyRoomList.Merge(_roomList, rooms);
        foreach (var room in _roomList)
        {
            // Empty rooms stay in the merged list but are not offered. They are passed over before
            // their properties are read, so they cause no warning.
            if (room.PlayerCount <= 0) continue;
            if (!LobbyEntry.TryRead(room.CustomProperties, RoomStatus.Waiting, GameModes.Racing, out var entry))
            {
                // Add returns true only for a name not seen before, which limits the warning to
                // one per room name while this layer lives.
                if (reportedRooms.Add(room.Name)) Log.Warning($"Lobby entry {room.Name} has unreadable properties; it is skipped");
                continue;
            }
            if (CheckRoomProperties(entry.Status, entry.Range, entry.Families)) _availableRoomList.Add(new Room(entry.Mode, room.Name));
        }
    }

    /// <summary>A waiting room with the player's range and exactly the player's families.</summary>
    public bool CheckRoomProperties(RoomStatus status, int range, List<QuestionTypes> families) =>
        status == RoomStatus.Waiting && CompareLists(families, _gameService.RoomConfig.QuestionTypeList) && range == _gameService.RoomConfig.Range;

    /// <summary>Equal as multisets: order does not matter, repetitions do; two empty lists are not equal.</summary>
    public static bool CompareLists<T>(List<T>? a, List<T>? b) where T : notnull
    {
        // Different lengths are ruled out here, so the loops below only have to compare the
        // contents.
        if (a == null || b == null || a.Count != b.Count || a.Count == 0) return false;
        var counts = new Dictionary<T, int>();
        // [A, A, B] is counted as A:2, B:1. Then [A, B, A] uses up every count and is equal, while
        // [A, B, B] fails at the second B, whose entry has already been removed.
        foreach (var item in a) counts[item] = counts.GetValueOrDefault(item) + 1;
        foreach (var item in b)
        {
            if (!counts.TryGetValue(item, out var count)) return false;
            if (count == 1) counts.Remove(item);
            else counts[item] = count - 1;
        }
        return counts.Count == 0;
    }

    /// <summary>The modes a new room may take: fishing is not offered with fraction families.</summary>
    public GameModes[] ModesFor(RoomConfigInfo config) =>
        config.QuestionTypeList.Any(IsFractionFamily) ? [.. modes.Where(m => m != GameModes.Fishing)] : modes;

    /// <summary>
    /// Two inclusive ranges of enum values, so the result depends on the declaration order: a
    /// member inserted inside either range would count as a fraction family and rule out fishing.
    /// </summary>
    public static bool IsFractionFamily(QuestionTypes family) =>
        family is >= QuestionTypes.FractionAddition and <= QuestionTypes.FractionDivision or >= QuestionTypes.FractionGreater and <= QuestionTypes.FractionLower;

    /// <summary>
    /// Draws from six modes, or from five when a fraction family is configured. The choice is also
    /// stored, so it becomes the player's current mode.
    /// </summary>
    public void RandomMode()
    {
        var choices = ModesFor(_gameService.RoomConfig);
        var mode = choices[GameRandom.Source.Range(0, choices.Length)];
        _gameService.GameMode = mode;
        _playerManager.SaveGameMode(mode);
    }

    /// <summary>Quick match: join a waiting room of the player's configuration, else create one in a random mode.</summary>
    public async Task JoinRandomRoom()
    {
        _uiController.TopUi.ShowLoading();
        _gameService.RoomConfig = _playerManager.LoadRoomConfig();
        // Without families no room can match and none should be created, so quick match ends here
        // with a warning.
        if (_gameService.RoomConfig.QuestionTypeList.Count == 0)
        {
            _uiController.TopUi.HideLoading();
            await OpenInfo(JoinRoomTitle, NeedOneQuestionTerm, InfoPopupTypes.Warning, always: true);
            return;
        }
        // A joined room opens with a countdown of 0; a room created below gets
        // CreatedRoomCountdown instead.
        var countdown = 0f;
        var joined = false;
        if (_availableRoomList.Count > 0 && !_gameService.IsOfflineMode)
        {
            var room = _availableRoomList[GameRandom.Source.Range(0, _availableRoomList.Count)];
            // The game takes over the mode of the room it is about to join. If the join fails,
            // RandomMode below replaces it.
            _gameService.GameMode = room.Mode;
            _playerManager.SaveGameMode(room.Mode);
            joined = await _networkManager.JoinRoom(room.Name);
        }
        // Reached when no room fits, when the game is offline or when the join failed; each case
        // falls back to creating a room.
        if (!joined)
        {
            RandomMode();
            var created = await _roomService.CreateRoom();
            countdown = CreatedRoomCountdown;
            if (!created)
            {
                _uiController.TopUi.HideLoading();
                await OpenInfo(JoinRoomTitle, CannotJoinRoomTerm, InfoPopupTypes.Error, always: true);
                return;
            }
        }
        // The overlay stays up until the waiting room has opened, so the home screen is not
        // exposed in between.
        await _uiController.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = countdown, IsRandom = true, IsContinued = false });
        _uiController.TopUi.HideLoading();
    }

    public Task CheckInternetPopup() => OpenInfo(CheckConnectionTitle, CheckInternetTerm, InfoPopupTypes.Error, always: false);

    private async Task OpenInfo(string title, string term, InfoPopupTypes type, bool always)
    {
        // With always set to false, an info popup that is already open is left alone. Otherwise
        // the new one is opened with the option to close the previous popup.
        if (!always && _uiController.Popup.GetView<InfoPopup>() != null) return;
        var input = new InfoPopupInput { Title = title, Message = _localization.Translate(term), Type = type };
        await _uiController.Popup.Open<InfoPopup>(input, new PopupControllerOptions { ForceClosePreviousPopup = true });
    }

    /// <summary>
    /// The connection state is polled each frame, and UpdateBadge returns early when it has not
    /// changed. The timer is tested before it is advanced, so the picture changes on the frame
    /// after the time is reached.
    /// </summary>
    protected override void Update()
    {
        UpdateBadge();
        if (currentShuffleTime < shuffleTime) currentShuffleTime += Time.DeltaTime;
        else ShuffleGameMode();
    }

    /// <summary>
    /// Hides all pictures, shows the one at activeIndex and moves the index on. With six pictures,
    /// index 5 is shown and the next index is 0.
    /// </summary>
    public void ShuffleGameMode()
    {
        if (images.Length == 0) return;
        foreach (var image in images) image.Node.SetActive(false);
        images[activeIndex].Node.SetActive(true);
        currentShuffleTime = 0;
        activeIndex = activeIndex >= images.Length - 1 ? 0 : activeIndex + 1;
    }

    public void SetTutorialCreateGame()
    {
        // Shows nothing once this tutorial step is done, or when there is no button to point at.
        if (ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.SELECT_CREATEGAME) || _createRoomBtn == null) return;
        DestroyHandGuide();
        handGuide = Templates.Instantiate(HandGuideAnimation.TemplateName, Node);
        // Placed in the layer's own space, where the offset's canvas units are what the canvas scale turns into
        // screen units: on the frame the game starts the canvas is not fitted to the window yet.
        var anchor = Transform.InverseTransformPoint(_createRoomBtn.Transform.Position);
        // Offset from the button's converted position: a button at (460, 70) puts the hand at
        // (585, 45).
        handGuide.Transform.LocalPosition = new Vector3(anchor.X + HandOffset.X, anchor.Y + HandOffset.Y, 0);
        handGuide.GetComponent<HandGuideAnimation>()!
            .StartHandGuide(ConfigTutorial.TUTORIAL_ID.SELECT_CREATEGAME, false, -25, 0, 0.7f, false);
    }

    /// <summary>
    /// Ends the animation before destroying its node. Clearing the field lets OnClosed and
    /// SetTutorialCreateGame call this whether or not a hand exists.
    /// </summary>
    public void DestroyHandGuide()
    {
        if (handGuide == null) return;
        handGuide.GetComponent<HandGuideAnimation>()?.EndHandGuide();
        Node.Destroy(handGuide);
        handGuide = null;
    }

    /// <summary>Runs the action of the button that asked for the interstitial, once the ad flow is over.</summary>
    public void InterstitialAdCompleted() => interstitial.Completed();

    public async Task TouchSetting_ShowInterstitialAdCompleted() => await _uiController.Layer.Open<SettingLayer>();

    public async Task TouchApperance_ShowInterstitialAdCompleted() => await _uiController.Layer.Open<NewChooseModelLayer>();

    public async Task TouchFriend_ShowInterstitialAdCompleted()
    {
        // Checked again here because the connection can drop between the click and the end of the
        // ad flow, when the disabled button no longer helps.
        if (_networkManager.OfflineMode) await CheckInternetPopup();
        else await _uiController.Layer.Open<FriendLayer>(new NewFriendLayerInput { IsRoomList = false });
    }

    public async Task TouchRandom_ShowInterstitialAdCompleted() => await JoinRandomRoom();

    public async Task TouchCreate_ShowInterstitialAdCompleted() => await _uiController.Layer.Open<NewCreateRoomLayer>();

    public async Task TouchList_ShowInterstitialAdCompleted()
    {
        // The same late connection check as for friends: the room list is opened only while
        // online.
        if (_networkManager.OfflineMode) await CheckInternetPopup();
        else await _uiController.Layer.Open<NewRoomListLayer>();
    }

    /// <summary>
    /// Starts the action that belongs to the pending type. HomeLayer_None and types of other
    /// screens give null, which means nothing to run. A new gated button needs an entry here as
    /// well as its listener.
    /// </summary>
    private Task? ActionOf(Interstitial_Type type) => type switch
    {
        Interstitial_Type.HomeLayer_TouchSetting => TouchSetting_ShowInterstitialAdCompleted(),
        Interstitial_Type.HomeLayer_TouchApperance => TouchApperance_ShowInterstitialAdCompleted(),
        Interstitial_Type.HomeLayer_TouchFriend => TouchFriend_ShowInterstitialAdCompleted(),
        Interstitial_Type.HomeLayer_TouchRandom => TouchRandom_ShowInterstitialAdCompleted(),
        Interstitial_Type.HomeLayer_TouchCreateRoom => TouchCreate_ShowInterstitialAdCompleted(),
        Interstitial_Type.HomeLayer_TouchList => TouchList_ShowInterstitialAdCompleted(),
        _ => null,
    };

    /// <summary>
    /// The common start of every button: sound, then analytics, then the action. The event name
    /// here is separate from the name passed to the interstitial gate.
    /// </summary>
    private void OnButton(string buttonEvent, Action action)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(buttonEvent, ScreenName);
        action();
    }

    private void UpdateBadge()
    {
        var online = !_gameService.IsOfflineMode;
        // Stops here unless the state changed, so labels and buttons are not rewritten each frame.
        if (badgeOnline == online) return;
        badgeOnline = online;
        if (connectionStatus != null)
        {
            var localized = connectionStatus.GetComponent<LocalizedLabel>();
            // A localized label gets only the term, while a plain label gets fixed English text.
            if (localized != null) localized.Term = online ? OnlineTerm : OfflineTerm;
            else connectionStatus.Text = online ? "Online" : "Offline";
            connectionStatus.Color = online ? OnlineColor : OfflineColor;
        }
        // Outside the label check, so the two online-only buttons follow the connection even
        // without a status label.
        if (_friendListBtn != null) _friendListBtn.Interactable = online;
        if (_roomListBtn != null) _roomListBtn.Interactable = online;
    }

    // Online, the screen waits for the lobby. The network layer joins it after every master connection; a join from
    // here would replace that one, whose failure puts the game offline, so this only waits. Going offline or
    // closing the layer ends the wait.
    private async Task WaitForLobby()
    {
        // Being in the lobby is not enough while the game still counts as in a room: with InLobby
        // and InRoom both true, the wait goes on.
        while (!closed && !_gameService.IsOfflineMode && !(_networkManager.InLobby && !_networkManager.InRoom))
        {
            try
            {
                await GameTask.Delay(OnlineWaitSeconds, this);
            }
            catch (OperationCanceledException)
            {
                // A cancelled delay ends the wait without an error, and OnReady continues with its
                // own check of closed.
                return;
            }
        }
    }
}
