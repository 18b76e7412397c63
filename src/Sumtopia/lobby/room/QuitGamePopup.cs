/*
 * Asks the leave-room question and delivers the answer through an observable. Each activation
 * replaces the result subject and clears the answered flag, so a caller has to take
 * ResultObservable after OnActivated has run, or it holds an earlier subject. Yes runs Confirm,
 * which closes the popup before it emits true and completes; no runs OnSelfClose, which emits
 * nothing.
 */
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Lobby.Room;

/// <summary>Asks before the player leaves the room: true once on confirm, nothing when closed any other way.</summary>
public sealed partial class QuitGamePopup : BasePopup
{
    public const string ScreenName = "QuitGamePopup";

    public Button? _yesBt, _noBt;

    private SoundManager? _soundManager;
    private IPopupController _popupController = null!;
    private Subject<bool> _resultSubject = new();
    private bool answered;

    public Observable<bool> ResultObservable => _resultSubject;

    [Inject]
    public void Construct(IPopupController popupController, SoundManager? soundManager = null)
    {
        _popupController = popupController;
        _soundManager = soundManager;
    }

    public override async Task OnActivated()
    {
        await base.OnActivated();
        _resultSubject = new Subject<bool>();
        answered = false;
    }

    public override async Task OnReady()
    {
        await base.OnReady();
        _yesBt?.OnClick.AddListener(() => Confirm().Forget("quit popup confirm"));
        _noBt?.OnClick.AddListener(OnSelfClose);
    }

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        base.OnSelfClose();
    }

    private async Task Confirm()
    {
        // a second tap while the popup shrinks must not answer twice
        if (answered) return;
        answered = true;
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Confirm", ScreenName);
        // Holds on to this round's subject during the await. If the popup is activated again
        // before Close finishes, the field already refers to a new subject, and the answer must
        // still reach those who subscribed to this one.
        var result = _resultSubject;
        await _popupController.Close();
        result.OnNext(true);
        result.OnCompleted();
    }
}
