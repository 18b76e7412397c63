/*
 * Drives one cell of the character list: its look for each state, its taps and its unlock
 * animation. The owner calls Wire and UpdateInfo, which stores mode and model and passes on to
 * UpdateCharacter_Active to derive the state. Taps and finished unlocks go out through two
 * subjects that carry the cell itself. PlayUnlockAnimation only plays the effect and reports its
 * end; the state changes when UpdateCharacter_Active is called again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile.Characters;

/// <summary>
/// The states exclude each other, and Active wins: a selected character counts as owned whatever
/// its price.
/// </summary>
public enum CharacterCellState
{
    Active,
    Owned,
    Price,
}

/// <summary>One character of the list: selected, owned, or priced behind a padlock that opens when it is bought.</summary>
public sealed partial class ChooseCharacterItemController : Behaviour
{
    public const float UnlockWait = 1f;

    public Image? icon;
    public Image? background;
    public Sprite? bg_active, bg_non_active;
    public Button? button;
    public Node? groupPrice;
    public Node? activeIcon;
    public Label? txtPrice;
    public Image? iconLock;
    public Sprite? spriteLock, spriteUnlock;
    public CharacterConfigModel model = new();
    public GameModes gameMode;
    public bool isOn;
    public bool isOwned;

    private readonly Subject<ChooseCharacterItemController> _tap = new();
    private readonly Subject<ChooseCharacterItemController> _unlocked = new();

    public CharacterCellState State { get; private set; }

    /// <summary>
    /// True from the start of the unlock routine until just before the unlocked event goes out.
    /// </summary>
    public bool IsUnlocking { get; private set; }

    public Observable<ChooseCharacterItemController> ChoseCharacterObservable => _tap;

    public Observable<ChooseCharacterItemController> ChoseCharacterObservableUnlock => _unlocked;

    /// <summary>
    /// Nothing in this class calls it, so a cell sends no taps until its owner does. Clearing first
    /// keeps a second call from doubling each tap.
    /// </summary>
    public void Wire()
    {
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() => _tap.OnNext(this));
    }

    public void UpdateInfo(GameModes mode, CharacterConfigModel characterModel, bool on)
    {
        // Mode and model must be stored before UpdateCharacter_Active runs, since ownership is
        // worked out from both.
        gameMode = mode;
        model = characterModel;
        if (icon != null)
        {
            icon.Sprite = CoreAssets.Sprite(model.AssetPath);
            icon.Transform.LocalScale = new Vector3(CharacterOwnership.CellScale(mode));
        }
        UpdateCharacter_Active(on);
    }

    public void UpdateCharacter_Active(bool on)
    {
        isOn = on;
        isOwned = CharacterOwnership.IsOwned(gameMode, model, on);
        // Not selected, a character with price 0 is Owned; one with price 50 is Price until it has
        // been unlocked, then Owned.
        State = on ? CharacterCellState.Active : isOwned ? CharacterCellState.Owned : CharacterCellState.Price;
        // Logged on each refresh that finds the cell selected, not only when the selection
        // changes.
        if (State == CharacterCellState.Active) QuillManager.instance?.LogSelectedCharacter(gameMode, model.Name);
        groupPrice?.SetActive(State == CharacterCellState.Price);
        activeIcon?.SetActive(State == CharacterCellState.Active);
        if (background != null) background.Sprite = State == CharacterCellState.Active ? bg_active : bg_non_active;
        if (State == CharacterCellState.Price)
        {
            if (txtPrice != null) txtPrice.Text = string.Format(CultureInfo.InvariantCulture, "{0}", model.Price);
            if (iconLock != null) iconLock.Sprite = spriteLock;
        }
    }

    public CharacterConfigModel GetCharacterModel() => model;

    public string GetCharacterName() => model.Name;

    public bool GetIsOwned() => isOwned;

    public void SetEffectUnlockCharacter() => PlayUnlockAnimation();

    public void PlayUnlockAnimation() => StartRoutine(Unlocking());

    /// <summary>
    /// Waits one second, then runs a sequence of about 1.7 s: the padlock shakes from 0.5 to 1.0,
    /// becomes the check picture at 1.0, and from 1.1 rises, grows and fades. Unlocked therefore
    /// comes roughly 2.7 s after the start.
    /// </summary>
    private IEnumerator Unlocking()
    {
        IsUnlocking = true;
        if (button != null) button.Interactable = false;
        yield return new WaitForSeconds(UnlockWait);
        // Without a padlock there is nothing to animate, but the button must still come back and
        // the event must still go out.
        if (iconLock == null)
        {
            Unlocked();
            yield break;
        }
        var padlock = iconLock.Transform;
        var sequence = Tween.Sequence();
        sequence.Insert(0.5f, padlock.TweenPunchRotation(new Vector3(0, 0, 30), 0.5f, 20, 3));
        sequence.InsertCallback(1.0f, () => iconLock.Sprite = spriteUnlock);
        sequence.Insert(1.1f, padlock.TweenLocalMove(padlock.LocalPosition + new Vector3(0, 30, 0), 0.3f).SetEase(Ease.OutQuart));
        sequence.Insert(1.1f, padlock.TweenScale(padlock.LocalScale * 2.5f, 0.6f).SetEase(Ease.OutQuart));
        sequence.Insert(1.1f, iconLock.TweenFade(0.2f, 0.6f).SetEase(Ease.OutQuart));
        // Ties the sequence to this cell's node as its target.
        sequence.SetTarget(Node);
        sequence.OnComplete(Unlocked);
    }

    /// <summary>
    /// The button and the flag are restored before the event, so a subscriber sees a cell that is
    /// no longer unlocking.
    /// </summary>
    private void Unlocked()
    {
        iconLock?.Node.SetActive(false);
        if (button != null) button.Interactable = true;
        IsUnlocking = false;
        _unlocked.OnNext(this);
    }

    protected override void OnDestroy()
    {
        // The listeners go before the subjects are disposed, so no tap can reach a disposed
        // subject.
        button?.OnClick.RemoveAllListeners();
        _tap.Dispose();
        _unlocked.Dispose();
        base.OnDestroy();
    }
}
