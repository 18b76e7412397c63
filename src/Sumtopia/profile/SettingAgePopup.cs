/*
 * Lets the player pick an age, saves it through the player manager and reports how the popup
 * ended. OnActivated loads the stored age into the slider and wires the controls, and DrawAge
 * follows each slider change. Save emits true and OnSelfClose emits false on the result subject,
 * which callers watch through ResultObservable. Take that observable after activation, because
 * OnActivated replaces the subject.
 */
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>Sets the player's age with a slider; 0 means no age is set yet.</summary>
public sealed partial class SettingAgePopup : BasePopup
{
    public const string ScreenName = "UpdateAgePopup";

    public Slider? ageSlider;
    public Label? age;
    public Node? warningTxt;
    public Button? saveBtn;

    private IPopupController? _popupController;
    private IPlayerManager _playerManager = null!;
    private SoundManager? _soundManager;
    private Subject<bool> _resultSubject = new();

    public Observable<bool> ResultObservable => _resultSubject;

    [Inject]
    public void Construct(IPlayerManager playerManager, IPopupController? popupController = null, SoundManager? soundManager = null)
    {
        _playerManager = playerManager;
        _popupController = popupController;
        _soundManager = soundManager;
    }

    public override async Task OnActivated()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnActivated();
        // A subscriber that took ResultObservable before this point holds the earlier subject and
        // hears nothing from this activation.
        _resultSubject = new Subject<bool>();
        if (ageSlider != null)
        {
            ageSlider.SetValueWithoutNotify(_playerManager.GetAge());
            ageSlider.OnValueChanged.AddListener(_ => DrawAge());
        }
        // SetValueWithoutNotify raised no change event, so the first drawing is done by hand.
        DrawAge();
        saveBtn?.OnClick.AddListener(() => Save().Forget(ScreenName + " save"));
    }

    private void DrawAge()
    {
        // A missing slider counts as 0, so the warning shows. At 12 the warning is hidden and the
        // label gets the text for 12.
        var value = ageSlider?.Value ?? 0;
        warningTxt?.SetActive(value == 0);
        if (age != null) age.Text = AgeText.OfSlider(value);
    }

    // Save plays no click: the popup's closing is its feedback.
    public async Task Save()
    {
        // Disabled before the await, so a second press cannot start another save while the popup
        // closes.
        if (saveBtn != null) saveBtn.Interactable = false;
        QuillManager.instance?.LogEvent("SaveAge", ScreenName);
        _playerManager.SaveAge((int)(ageSlider?.Value ?? 0));
        if (_popupController != null) await _popupController.Close();
        Emit(true);
    }

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        if (_closeBt != null) _closeBt.Interactable = false;
        base.OnSelfClose();
        Emit(false);
    }

    private void Emit(bool result) => _resultSubject.EmitOnce(result);

    protected override void OnDestroy()
    {
        ageSlider?.OnValueChanged.RemoveAllListeners();
        saveBtn?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
