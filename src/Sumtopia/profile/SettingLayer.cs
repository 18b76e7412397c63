/*
 * Runs the settings screen: it draws the stored values, opens the popups and pages behind the
 * buttons and redraws when a popup reports a result. OnReady reads the sound and music settings,
 * fills the screen through Initialise and then wires the buttons, after first opening the age
 * popup if no age is stored. Popups report through observables whose subscriptions end with the
 * layer. Photos arrive from the capture view in HandleShootPhotoDone, are stored by the player
 * manager and are shown by RefreshAvatar. The language flag is not pushed by an event but polled
 * in Update.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby;
using Sumtopia.Online;
using Sumtopia.Platform.Links;
using Sumtopia.Platform.Localization;
using Sumtopia.Platform.StoreReview;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>
/// The settings screen: language, sound and music, the information popups and pages, age, nickname, avatar and
/// rating. It stores nothing itself; the photo capture view lives on it.
/// </summary>
public sealed partial class SettingLayer : BaseLayer
{
    public const string ScreenName = "SettingLayer";
    public const float AvatarSpinnerSeconds = 0.75f;
    public const float CameraDelaySeconds = 0.5f;
    public const string OfflineTitle = "CheckConnection";

    public Button? homeBtn, btnLanguage, btnSound, btnMusic, btnGameInfo, btnCompanyInfo, btnTOU, btnPP, btnAge, changeNameBtn, changeAvtBtn, btnRate;
    public Image? soundImage, musicImage, flag;
    public Sprite? soundON, soundOFF, musicON, musicOFF;
    public Sprite[] flagSprites = [];
    /// <summary>
    /// Flag sprites by language name, filled by Initialise and read by Update.
    /// </summary>
    public Dictionary<string, Sprite> flagSpriteDict = [];
    public Label? ageTxt, usernameTxt;
    public RawImage? avt;
    public Node? Loading;
    public Node? AppCamera;

    private IUiController _uiController = null!;
    private SoundManager? _soundManager;
    private IPlayerManager _playerManager = null!;
    private INetworkManager? _networkManager;
    private IGameService? _gameService;
    private ILocalizationService? _localization;
    private ILinkOpener? _links;
    private IStoreReview? _storeReview;
    private FriendController? _friends;
    /// <summary>
    /// Number of the newest avatar load; a RefreshAvatar call that wakes from its delay with an
    /// older number leaves the spinner alone.
    /// </summary>
    private int _avatarLoads;

    [Inject]
    public void Construct(IUiController uiController, IPlayerManager playerManager, SoundManager? soundManager = null,
        INetworkManager? networkManager = null, IGameService? gameService = null, ILocalizationService? localization = null,
        ILinkOpener? links = null, IStoreReview? storeReview = null, FriendController? friends = null)
    {
        _uiController = uiController;
        _playerManager = playerManager;
        _soundManager = soundManager;
        _networkManager = networkManager;
        _gameService = gameService;
        _localization = localization;
        _links = links;
        _storeReview = storeReview;
        _friends = friends;
    }

    private static QuillManager? Quill => QuillManager.instance;

    public override async Task OnReady()
    {
        Quill?.LogCurrentScene(ScreenName);
        await base.OnReady();
        // Called for their effect, as the results are dropped; they come before DrawToggles, which
        // reads Config.isSound and Config.isMusic.
        Config.GetSound();
        Config.GetMusic();
        DrawToggles();
        Initialise();
        await RegisterButtons();
        await Resources.UnloadUnusedAssets();
    }

    private void Initialise()
    {
        AppCamera?.SetActive(false);
        Loading?.SetActive(true);
        if (usernameTxt != null) usernameTxt.Text = _playerManager.GetNickName(true);
        // Not awaited, so the spinner's delay does not hold up the rest of the screen.
        RefreshAvatar().Forget(ScreenName + " avatar");
        DrawAge();
        flagSpriteDict = [];
        // TryAdd keeps the first sprite of a name and ignores a later duplicate, where Add would
        // throw.
        foreach (var sprite in flagSprites) flagSpriteDict.TryAdd(FlagName(sprite), sprite);
    }

    /// <summary>Shows the stored avatar and hides the spinner 0.75 s later.</summary>
    public async Task RefreshAvatar()
    {
        // If a second call starts during the first one's delay, the counter goes from 1 to 2. The
        // first call then finds 1 != 2 and leaves the spinner to the second.
        var load = ++_avatarLoads;
        Loading?.SetActive(true);
        var previous = avt?.Texture;
        if (avt != null) avt.Texture = _playerManager.GetAvatar();
        // Disposed only after the new texture is in place, so the image does not point at a
        // released one. This needs GetAvatar to return a different texture from the one shown.
        previous?.Dispose();
        await GameTask.Delay(AvatarSpinnerSeconds, this);
        // a newer reload keeps the spinner for its own 0.75 s
        if (load == _avatarLoads && !IsDestroyed) Loading?.SetActive(false);
    }

    private void DrawAge()
    {
        if (ageTxt != null) ageTxt.Text = AgeText.Of(_playerManager.GetAge());
    }

    private void DrawToggles()
    {
        if (soundImage != null) soundImage.Sprite = Config.isSound ? soundON : soundOFF;
        if (musicImage != null) musicImage.Sprite = Config.isMusic ? musicON : musicOFF;
    }

    private async Task RegisterButtons()
    {
        // With no age stored, the popup opens before the buttons are wired. The await ends once
        // Open has returned and the result is subscribed to; it does not wait for the subject to
        // emit.
        if (_playerManager.GetAge() == 0)
        {
            Quill?.LogEvent("UpdateAge1stTime", ScreenName);
            await OpenAgePopup();
        }
        Wire(homeBtn, "BackHome", () => _uiController.Layer.Open<NewHomeLayer>().Forget("open home"));
        Wire(btnLanguage, "UpdateLanguage", () => _uiController.Popup.Open<SettingLanguagePopup>(null).Forget("open language"));
        // Sound and music do not go through Wire, because it logs a fixed event name and theirs
        // depends on the state after the change.
        btnSound?.OnClick.AddListener(ToggleSound);
        btnMusic?.OnClick.AddListener(ToggleMusic);
        Wire(btnGameInfo, "GameInfo", () => _uiController.Popup.Open<UIPopupGameInfo>(null).Forget("open game info"));
        Wire(btnCompanyInfo, "CompanyInfo", () => _uiController.Popup.Open<UIPopupAboutUs>(null).Forget("open company info"));
        Wire(btnTOU, "TermofUse", () => OpenPage(a => a.termsOfUseLink));
        Wire(btnPP, "PrivacyPolicy", () => OpenPage(a => a.privacyPolicyLink));
        Wire(btnAge, "UpdateAge", () => OpenAgePopup().Forget("open age"));
        Wire(changeNameBtn, "UpdateUsername", () => ChangeName().Forget("change name"));
        Wire(changeAvtBtn, "UpdateAvatar", () => ChangeAvatar().Forget("change avatar"));
        // Without a review service the press still clicks and is logged, and nothing else happens.
        Wire(btnRate, "RateGame", () => _storeReview?.RequestReview());
    }

    // Every button clicks, then logs, then acts.
    private void Wire(Button? button, string eventName, Action action) => button?.OnClick.AddListener(() =>
    {
        _soundManager?.PlaySoundButtonClick();
        Quill?.LogEvent(eventName, ScreenName);
        action();
    });

    private void OpenPage(Func<DataConfigMenuSetting, string> page)
    {
        var asset = DataConfigMenuSetting.Load();
        // The selector picks the link only once the settings asset has loaded; without the asset
        // or a link opener no page opens.
        if (asset != null) _links?.Open(page(asset));
    }

    private async Task OpenAgePopup()
    {
        var popup = await _uiController.Popup.Open<SettingAgePopup>(null);
        // A popup closed without saving emits false and is filtered out, so the label is redrawn
        // only after a save. AddTo ends the subscription with the layer.
        popup?.ResultObservable.Where(saved => saved).Subscribe(_ => DrawAge()).AddTo(this);
    }

    // The click is played under the old flag, the event names the new state.
    public void ToggleSound()
    {
        _soundManager?.PlaySoundButtonClick();
        Config.SetSound(!Config.isSound);
        // Read after SetSound: starting from sound on, the flag is now false and SoundOff is
        // logged.
        Quill?.LogEvent(Config.isSound ? "SoundOn" : "SoundOff", ScreenName);
        DrawToggles();
    }

    public void ToggleMusic()
    {
        _soundManager?.PlaySoundButtonClick();
        Config.SetMusic(!Config.isMusic);
        Quill?.LogEvent(Config.isMusic ? "MusicOn" : "MusicOff", ScreenName);
        DrawToggles();
    }

    private async Task ChangeName()
    {
        // A missing game service counts as offline, so the name popup opens only when a service
        // says it is online.
        if (_gameService?.IsOfflineMode ?? true)
        {
            // Repeated presses while the message is up do not open it again.
            if (_uiController.Popup.GetView<InfoPopup>() != null) return;
            await _uiController.Popup.Open<InfoPopup>(new InfoPopupInput
            {
                Title = OfflineTitle,
                Message = _localization?.Translate("check_internet") ?? "check_internet",
                Type = InfoPopupTypes.Error,
            }, new PopupControllerOptions { ForceClosePreviousPopup = true });
            return;
        }
        var popup = await _uiController.Popup.Open<CreateNamePopup>(null);
        popup?.ResultObservable.Where(stored => stored).Subscribe(_ =>
        {
            // The popup reports only that a name was stored, so the name itself is read back from
            // the player manager.
            var name = _playerManager.GetNickName(false);
            // Set before ConnectChat, so whatever reads the network name during that call finds
            // the new one.
            if (_networkManager != null) _networkManager.NickName = name;
            _friends?.ConnectChat();
            if (usernameTxt != null) usernameTxt.Text = name;
        }).AddTo(this);
    }

    private async Task ChangeAvatar()
    {
        var popup = await _uiController.Popup.Open<ChangeAvatarPopup>(null);
        // Both results matter here, so nothing is filtered: true asks for the camera, false means
        // the stored avatar should be loaded again.
        popup?.ResultObservable.Subscribe(camera =>
        {
            if (camera) ShowCameraLater().Forget("show the camera");
            else RefreshAvatar().Forget("reload the avatar");
        }).AddTo(this);
    }

    private async Task ShowCameraLater()
    {
        await GameTask.Delay(CameraDelaySeconds, this);
        // The layer may have been destroyed during the delay. Showing the node runs the capture
        // controller's OnEnable, which opens the cameras the first time and restarts the current
        // one later.
        if (!IsDestroyed) AppCamera?.SetActive(true);
    }

    /// <summary>Stores the accepted photo and shows it; a failed write says so and still hides the spinner.</summary>
    public async Task HandleShootPhotoDone(Texture croppedAvt)
    {
        AppCamera?.SetActive(false);
        // The spinner covers the time of the write; on success RefreshAvatar shows it again and
        // hides it after its own delay.
        Loading?.SetActive(true);
        try
        {
            await _playerManager.SaveAvatar(croppedAvt);
        }
        catch (Exception e)
        {
            Log.Error("avatar could not be stored: " + e.Message);
            // This path returns before RefreshAvatar, which would otherwise hide the spinner.
            Loading?.SetActive(false);
            await _uiController.Popup.Open<InfoPopup>(new InfoPopupInput
            {
                Title = "",
                Message = _localization?.Translate("avatar_save_failed") ?? "avatar_save_failed",
                Type = InfoPopupTypes.Error,
            }, new PopupControllerOptions { ForceClosePreviousPopup = true });
            return;
        }
        finally
        {
            // The layer owns the photo it was handed. It is released on success and on failure,
            // including the return in the catch block, because RefreshAvatar takes its picture
            // from the player manager instead.
            croppedAvt.Dispose();
        }
        await RefreshAvatar();
    }

    protected override void Update()
    {
        // Polls for a changed language, since the language popup sends this layer no result. Once
        // the shown flag matches, each frame ends at the name comparison.
        if (flag == null || _localization == null) return;
        var current = _localization.CurrentLanguage;
        if (flag.Sprite != null && FlagName(flag.Sprite) == current) return;
        // A language without a flag sprite leaves the previous flag in place.
        if (flagSpriteDict.TryGetValue(current, out var sprite)) flag.Sprite = sprite;
    }

    /// <summary>
    /// Keeps the part after the last slash: "Sprites/Flags/English" gives "English", the form that
    /// is compared with CurrentLanguage.
    /// </summary>
    private static string FlagName(Sprite sprite) => Path.GetFileName(sprite.Name);

    protected override void OnDestroy()
    {
        foreach (var b in new[] { homeBtn, btnLanguage, btnSound, btnMusic, btnGameInfo, btnCompanyInfo, btnTOU, btnPP, btnAge, changeNameBtn, changeAvtBtn, btnRate })
            b?.OnClick.RemoveAllListeners();
        // The texture on show belongs to the layer, and no later RefreshAvatar will release it.
        avt?.Texture?.Dispose();
        base.OnDestroy();
    }
}
