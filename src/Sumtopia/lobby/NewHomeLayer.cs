using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Online;
using Sumtopia.Online.Backend;
using Sumtopia.Platform.Localization;
using Sumtopia.Profile;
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
    public const float OnlineWaitSeconds = 0.25f;
    public const string OnlineTerm = "online";
    public const string OfflineTerm = "offline";
    public static readonly Color OnlineColor = new(0, 1, 0, 1);
    public static readonly Color OfflineColor = new(1, 0, 0, 1);

    /// <summary>Where the tutorial hand sits from the create-room button, in canvas units.</summary>
    public static readonly Vector2 HandOffset = new(125, -25);

    public Button? _createRoomBtn, _roomListBtn, _playRandomBtn, _btnSetting, _skinBtn, _backBtn, _friendListBtn;
    public Image[] images = [];
    public Label? connectionStatus;

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private IBGUiController _uiBGController = null!;
    private INetworkManager _networkManager = null!;
    private IGameService _gameService = null!;
    private IPlayerManager _playerManager = null!;

    public float shuffleTime = 3f;
    public float currentShuffleTime;
    public Interstitial_Type interstitial_Type = Interstitial_Type.HomeLayer_None;
    public int activeIndex;
    public Node? handGuide;

    private bool? badgeOnline;
    private bool subscribedToAds;
    private bool closed;

    [Inject]
    public void Construct(IUiController uiController, IBGUiController uiBGController, INetworkManager networkManager,
        IGameService gameService, IPlayerManager playerManager, SoundManager? soundManager = null)
    {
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
        QuillAdvertising.InterstitialAdCompleted += InterstitialAdCompleted;
        subscribedToAds = true;
        _soundManager?.StopMusic_BG(false);
        await base.OnReady();
        InitDefault();
        RegisterEvents();
        if (!_gameService.IsOfflineMode) await WaitForLobby();
        if (closed) return;
        _uiBGController.HideBG();
        _uiController.TopUi.HideLoading222();
        _uiController.TopUi.HideLoading();
        await Resources.UnloadUnusedAssets();
    }

    public override Task OnClosed()
    {
        closed = true;
        DestroyHandGuide();
        QuillAdvertising.HideBannerAd("hideBannerAd_HomeScene");
        UnsubscribeAds();
        return base.OnClosed();
    }

    protected override void OnDestroy()
    {
        closed = true;
        UnsubscribeAds();
    }

    public void InitDefault()
    {
        currentShuffleTime = shuffleTime;
        FriendController.Instance.Init();
        BackendController.Instance.Init();
        _gameService.GameMode = _playerManager.GetGameMode();
        _gameService.RoomConfig = _playerManager.LoadRoomConfig();
        // a default configuration becomes a stored one
        _playerManager.SaveRoomConfig(_gameService.RoomConfig);
        _networkManager.NickName = _playerManager.GetNickName(false);
        QuillAdvertising.ShowBannerAd("bannerAd_HomeScene", AdPosition.Top);
        SetTutorialCreateGame();
    }

    public void RegisterEvents()
    {
        _backBtn?.OnClick.AddListener(() => OnButton("Back", () => _uiController.Layer.Open<OurGameLayer>().Forget("open " + nameof(OurGameLayer))));
        _btnSetting?.OnClick.AddListener(() => OnButton("Setting", () => AskInterstitial(Interstitial_Type.HomeLayer_TouchSetting, "HomeLayer_Setting")));
        _skinBtn?.OnClick.AddListener(() => OnButton("Appearance", () => AskInterstitial(Interstitial_Type.HomeLayer_TouchApperance, "HomeLayer_Apperance")));
    }

    protected override void Update()
    {
        UpdateBadge();
        if (currentShuffleTime < shuffleTime) currentShuffleTime += Time.DeltaTime;
        else ShuffleGameMode();
    }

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
        if (ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.SELECT_CREATEGAME) || _createRoomBtn == null) return;
        DestroyHandGuide();
        handGuide = Templates.Instantiate(HandGuideAnimation.TemplateName, Node);
        // Placed in the layer's own space, where the offset's canvas units are what the canvas scale turns into
        // screen units: on the frame the game starts the canvas is not fitted to the window yet.
        var anchor = Transform.InverseTransformPoint(_createRoomBtn.Transform.Position);
        handGuide.Transform.LocalPosition = new Vector3(anchor.X + HandOffset.X, anchor.Y + HandOffset.Y, 0);
        handGuide.GetComponent<HandGuideAnimation>()!
            .StartHandGuide(ConfigTutorial.TUTORIAL_ID.SELECT_CREATEGAME, false, -25, 0, 0.7f, false);
    }

    public void DestroyHandGuide()
    {
        if (handGuide == null) return;
        handGuide.GetComponent<HandGuideAnimation>()?.EndHandGuide();
        Node.Destroy(handGuide);
        handGuide = null;
    }

    /// <summary>Runs the action of the button that asked for the interstitial, once the ad flow is over.</summary>
    public void InterstitialAdCompleted() => RunPendingAction().Forget("home button action");

    public async Task TouchSetting_ShowInterstitialAdCompleted() => await _uiController.Layer.Open<SettingLayer>();

    public async Task TouchApperance_ShowInterstitialAdCompleted() => await _uiController.Layer.Open<NewChooseModelLayer>();

    private async Task RunPendingAction()
    {
        var action = interstitial_Type switch
        {
            Interstitial_Type.HomeLayer_TouchSetting => TouchSetting_ShowInterstitialAdCompleted(),
            Interstitial_Type.HomeLayer_TouchApperance => TouchApperance_ShowInterstitialAdCompleted(),
            _ => null,
        };
        if (action != null) await action;
        interstitial_Type = Interstitial_Type.HomeLayer_None;
    }

    private void OnButton(string buttonEvent, Action action)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(buttonEvent, ScreenName);
        action();
    }

    // The value is set before the request: with no ad to show the facade completes inside the call.
    private void AskInterstitial(Interstitial_Type type, string reason)
    {
        interstitial_Type = type;
        QuillAdvertising.ShowInterstitialAd(reason);
    }

    private void UpdateBadge()
    {
        var online = !_gameService.IsOfflineMode;
        if (badgeOnline == online) return;
        badgeOnline = online;
        if (connectionStatus != null)
        {
            var localized = connectionStatus.GetComponent<LocalizedLabel>();
            if (localized != null) localized.Term = online ? OnlineTerm : OfflineTerm;
            else connectionStatus.Text = online ? "Online" : "Offline";
            connectionStatus.Color = online ? OnlineColor : OfflineColor;
        }
        if (_friendListBtn != null) _friendListBtn.Interactable = online;
        if (_roomListBtn != null) _roomListBtn.Interactable = online;
    }

    // Online, the screen waits for the lobby. The network layer joins it after every master connection; a join from
    // here would replace that one, whose failure puts the game offline, so this only waits. Going offline or
    // closing the layer ends the wait.
    private async Task WaitForLobby()
    {
        while (!closed && !_gameService.IsOfflineMode && !(_networkManager.InLobby && !_networkManager.InRoom))
        {
            try
            {
                await GameTask.Delay(OnlineWaitSeconds, this);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void UnsubscribeAds()
    {
        if (!subscribedToAds) return;
        subscribedToAds = false;
        QuillAdvertising.InterstitialAdCompleted -= InterstitialAdCompleted;
    }
}
