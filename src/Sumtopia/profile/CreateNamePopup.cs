/*
 * Runs the nickname popup from showing the stored name to saving a new one. Activation fills the
 * input and starts a fresh result subject; typing only switches the confirm button. Confirm
 * validates and normalises the name, connects to the room service with it and asks the backend,
 * then saves and announces it only when no error comes back. The result is true once a successful
 * change has closed the popup, and false when the player closes it.
 */
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Online.Backend;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>Lets the player choose the nickname others see; it is stored only once the backend has taken it.</summary>
public sealed partial class CreateNamePopup : BasePopup
{
    /// <summary>
    /// Names the popup in the scene and event logs; the template is registered under the class name
    /// instead, so changing this text does not touch that registration.
    /// </summary>
    public const string ScreenName = "ChangeNamePopup";
    public const string FailedTitle = "Failed to create name";

    /// <summary>How long the backend has to answer before the player is told to check the connection.</summary>
    public const float BackendTimeoutSeconds = 10f;

    public Button? _confirmBt;
    public TextInput? _nameInput;

    private SoundManager? _soundManager;
    private IPlayerManager _playerManager = null!;
    private IPopupController? _popupController;
    private IUiController? _uiController;
    private IRoomService? _roomService;
    private IBackendClient? _backend;
    private FriendController? _friends;
    private ILocalizationService? _localization;
    private Subject<bool> _resultSubject = new();

    /// <summary>
    /// Hands out the current subject, which OnActivated replaces, so an observable taken before
    /// activation does not carry that activation's answer.
    /// </summary>
    public Observable<bool> ResultObservable => _resultSubject;

    /// <summary>
    /// The player manager is the one required service. A missing room service skips connecting, a
    /// missing backend counts as not logged in and fails the change, and a missing localisation
    /// service shows the raw keys.
    /// </summary>
    [Inject]
    public void Construct(IPlayerManager playerManager, IPopupController? popupController = null, IUiController? uiController = null,
        SoundManager? soundManager = null, IRoomService? roomService = null, IBackendClient? backend = null,
        FriendController? friends = null, ILocalizationService? localization = null)
    {
        _playerManager = playerManager;
        _popupController = popupController;
        _uiController = uiController;
        _soundManager = soundManager;
        _roomService = roomService;
        _backend = backend;
        _friends = friends;
        _localization = localization;
    }

    /// <summary>1 to 15 ASCII letters, digits or spaces, not only spaces: the backend's own rule.</summary>
    public static bool ValidateName(string? name) => DisplayNameRules.IsValid(name);

    public override async Task OnActivated()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnActivated();
        _nameInput?.OnValueChanged.AddListener(OnNameChanged);
        var name = _playerManager.GetNickName(true);
        // Set without notifying, so OnNameChanged does not run and the confirm button has to be
        // set explicitly afterwards.
        _nameInput?.SetTextWithoutNotify(name);
        SetConfirm(ValidateName(name));
        if (_closeBt != null) _closeBt.Interactable = true;
        // Emit completes the subject, so a popup that is activated again needs a new one to answer
        // with.
        _resultSubject = new Subject<bool>();
    }

    public override async Task OnOpeningEffect()
    {
        await base.OnOpeningEffect();
        SetButtons(true);
    }

    public override async Task OnReady()
    {
        await base.OnReady();
        // Removing first keeps a repeated OnReady from running Confirm twice per click.
        _confirmBt?.OnClick.RemoveListener(OnConfirmClicked);
        _confirmBt?.OnClick.AddListener(OnConfirmClicked);
    }

    private void OnNameChanged(string text) => SetConfirm(ValidateName(text));

    private void OnConfirmClicked() => Confirm().Forget(ScreenName + " confirm");

    /// <summary>Connects under the name, asks the backend for it and stores it once taken; every failure leaves the popup usable.</summary>
    public async Task Confirm()
    {
        var nickName = _nameInput?.Text ?? "";
        // Read before SaveNickName replaces it, because the friends signal carries both names.
        var oldNickName = _playerManager.GetNickName(false);
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Update", ScreenName);
        SetButtons(false);
        _uiController?.TopUi.ShowLoading();

        if (!ValidateName(nickName))
        {
            Log.Warning("Invalid nickname: " + nickName);
            Recover();
            return;
        }
        // The room service, the backend and the local store all receive this normalised form, not
        // the text as typed.
        nickName = DisplayNameRules.Normalize(nickName)!;
        // A failed connection ends the attempt before the backend is asked, and the stored name
        // stays as it was.
        if (_roomService != null && !await _roomService.Connect(nickName))
        {
            Recover();
            return;
        }

        var error = await UpdateDisplayName(nickName);
        if (IsDestroyed) return;
        if (error == BackendError.None)
        {
            _playerManager.SaveNickName(nickName);
            _friends?.SendSignalWhenChangeName(oldNickName, nickName);
            _friends?.ReloadPlayerListWhenNewAccount();
            _uiController?.TopUi.HideLoading();
            // The close is awaited first, so subscribers hear true only after it has finished.
            if (_popupController != null) await _popupController.Close();
            Emit(true);
            return;
        }

        _uiController?.TopUi.HideLoading();
        // A taken name gets its own text with the name filled in; the other errors, such as
        // Timeout, NotLoggedIn and Server, share the connection message.
        var message = error == BackendError.NameTaken
            ? Translate("nickname_taken", nickName)
            : Translate("check_internet");
        if (_popupController != null)
            await _popupController.Open<InfoPopup>(new InfoPopupInput { Type = InfoPopupTypes.Info, Title = FailedTitle, Message = message }, null);
        // Stacked under the information popup, the popup gets its buttons back when it returns; if that open
        // failed it must not stay locked.
        if (_popupController?.GetView<InfoPopup>() == null) SetButtons(true);
    }

    // A backend that is not logged in, throws or stays silent for 10 s is the same failure to the player.
    private async Task<BackendError> UpdateDisplayName(string nickName)
    {
        if (_backend is not { IsLoggedIn: true } backend) return BackendError.NotLoggedIn;
        try
        {
            var update = backend.UpdateDisplayNameAsync(nickName);
            var first = await Task.WhenAny(update, GameTask.Delay(BackendTimeoutSeconds, this));
            // When the delay ends first, WhenAny returns the delay task and the answer is Timeout;
            // the request itself is not cancelled here.
            if (first != update) return BackendError.Timeout;
            // WhenAny does not throw for a failed task, so awaiting the update again is what
            // brings its exception into the catch.
            return (await update).Error;
        }
        catch (Exception e)
        {
            Log.Warning("Display name update failed: " + e.Message);
            return BackendError.Server;
        }
    }

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Cancel", ScreenName);
        SetButtons(false);
        base.OnSelfClose();
        Emit(false);
    }

    private void Recover()
    {
        _uiController?.TopUi.HideLoading();
        SetButtons(true);
    }

    private void Emit(bool result) => _resultSubject.EmitOnce(result);

    /// <summary>
    /// The flag is a request for the confirm button but an order for the close button: with true
    /// and a name of only spaces, close works while confirm stays off.
    /// </summary>
    private void SetButtons(bool interactable)
    {
        SetConfirm(interactable && ValidateName(_nameInput?.Text));
        if (_closeBt != null) _closeBt.Interactable = interactable;
    }

    private void SetConfirm(bool interactable)
    {
        if (_confirmBt != null) _confirmBt.Interactable = interactable;
    }

    /// <summary>
    /// Without a localisation service the key itself becomes the text and the arguments are
    /// dropped.
    /// </summary>
    private string Translate(string key, params object?[] args) => _localization?.Translate(key, args) ?? key;

    protected override void OnDestroy()
    {
        _confirmBt?.OnClick.RemoveAllListeners();
        _nameInput?.OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }
}
