/*
 * Shows a character with its price and turns the two buttons into one answer. OnActivated wires
 * both buttons to Answer, which locks them, closes the popup and emits only on a confirmation, so
 * a subscriber can treat any emitted result as consent to pay.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile.Characters;

/// <summary>Asks whether to spend the coins on a character; OK reports true, Cancel and close report nothing.</summary>
public sealed partial class UnlockCharacterPopup : CharacterPopupBase
{
    public const string ScreenName = "UnlockCharacterPopup";

    public Button? btnUnlock_OK;
    public Button? btnUnlock_Cancel;

    public override async Task OnActivated()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnActivated();
        ShowCharacter();
        message?.SetTerm("unlock_confirm", model.Price);
        // Old listeners are removed first, so activating the same popup again does not make one
        // click answer twice.
        btnUnlock_OK?.OnClick.RemoveAllListeners();
        btnUnlock_OK?.OnClick.AddListener(() => Answer("TouchUnlock_OK", true).Forget(ScreenName + " OK"));
        btnUnlock_Cancel?.OnClick.RemoveAllListeners();
        btnUnlock_Cancel?.OnClick.AddListener(() => Answer("TouchUnlock_Cancel", false).Forget(ScreenName + " cancel"));
    }

    private async Task Answer(string button, bool unlock)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(button, ScreenName);
        // Both buttons are locked before the awaited close, so a second click cannot start another
        // answer meanwhile.
        if (btnUnlock_OK != null) btnUnlock_OK.Interactable = false;
        if (btnUnlock_Cancel != null) btnUnlock_Cancel.Interactable = false;
        if (Controller != null) await Controller.Close();
        if (unlock) Emit(true);
    }

    protected override void OnDestroy()
    {
        btnUnlock_OK?.OnClick.RemoveAllListeners();
        btnUnlock_Cancel?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
