/*
 * Builds a list of character cells and turns each tap into a selection, an unlock or an offer of
 * coins. InitializeCharacterList fills listCharacters and subscribes to every cell it keeps; OnTap
 * then either moves currentCharacterId or opens a popup whose answer drives the next step.
 * Construct has to run first, because building the cells reads the game mode from the injected
 * service. The highlight is derived from currentCharacterId alone, so code that changes the id
 * must call ResetActiveCharacters afterwards.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile.Characters;

/// <summary>
/// The characters of one mode as cells: a tap selects an owned one, opens the unlock confirmation when the coins
/// suffice, and the not-enough-coins popup when they do not. The room form keeps only owned characters.
/// </summary>
public sealed class ChooseCharacterListController : Behaviour
{
    public const int RewardCoins = 20;

    public string characterItemPrefab = ChooseCharacterItemController.TemplateName;
    public Node? content;
    public GetAdRewardPopup? getAdRewardPopup;
    public bool isInRoom;
    public List<ChooseCharacterItemController> listCharacters = [];

    private IGameService _gameService = null!;
    private IUiController? _uiController;
    private int currentCharacterId;

    public int CurrentCharacterId => currentCharacterId;

    public event Action<ChooseCharacterListController, ChooseCharacterItemController>? SelectionEvent;

    [Inject]
    public void Construct(IGameService gameService, IUiController? uiController = null)
    {
        _gameService = gameService;
        _uiController = uiController;
    }

    /// <summary>Replaces the cells of an earlier build with one per character (only owned ones in the room form).</summary>
    public void InitializeCharacterList(CharacterConfigModel[] characters, int defaultCharacterId)
    {
        // The nodes go before the list is cleared, since the list holds the references needed to
        // destroy them.
        foreach (var old in listCharacters) Node.Destroy(old.Node);
        listCharacters.Clear();
        currentCharacterId = defaultCharacterId;
        foreach (var character in characters)
        {
            var cell = Templates.Instantiate<ChooseCharacterItemController>(characterItemPrefab, content ?? Node);
            cell.Wire();
            cell.UpdateInfo(_gameService.GameMode, character, defaultCharacterId == character.Id);
            // Ownership is asked only after UpdateInfo has given the cell its mode and character,
            // so an unowned cell is built first and then dropped. It gets no subscriptions and
            // never enters listCharacters.
            if (!cell.GetIsOwned() && isInRoom)
            {
                Node.Destroy(cell.Node);
                continue;
            }
            cell.ChoseCharacterObservable.Subscribe(OnTap).AddTo(this);
            cell.ChoseCharacterObservableUnlock.Subscribe(_ => ResetActiveCharacters()).AddTo(this);
            listCharacters.Add(cell);
        }
    }

    public void ResetActiveCharacters()
    {
        foreach (var cell in listCharacters) cell.UpdateCharacter_Active(cell.model.Id == currentCharacterId);
    }

    private void OnTap(ChooseCharacterItemController cell)
    {
        // Raised for locked characters too, and before currentCharacterId moves, so a listener
        // that reads CurrentCharacterId here still sees the previous choice.
        SelectionEvent?.Invoke(this, cell);
        if (cell.GetIsOwned())
        {
            currentCharacterId = cell.model.Id;
            // The comparison is strict: with 50 coins a price of 50 leads to the unlock question,
            // a price of 51 to the coins popup.
            ResetActiveCharacters();
        }
        else if (Config.currGold < cell.model.Price) NotEnoughCoins(cell).Forget("not enough coins");
        else ConfirmUnlock(cell).Forget("unlock character");
    }

    private async Task NotEnoughCoins(ChooseCharacterItemController cell)
    {
        if (_uiController == null) return;
        var popup = await _uiController.Popup.Open<BuyCharacterPopup>(new InfoBuyCharacterPopupInput { characterConfigModel = cell.model }, null);
        popup?.ResultObservable.Subscribe(_ =>
        {
            // Checked when the answer arrives, because the ad popup is optional and may be
            // destroyed while the other popup is open.
            if (getAdRewardPopup != null && !getAdRewardPopup.IsDestroyed) getAdRewardPopup.OnActivated(RewardCoins);
        }).AddTo(this);
    }

    private async Task ConfirmUnlock(ChooseCharacterItemController cell)
    {
        if (_uiController == null) return;
        var popup = await _uiController.Popup.Open<UnlockCharacterPopup>(new InfoBuyCharacterPopupInput { characterConfigModel = cell.model }, null);
        popup?.ResultObservable.Subscribe(_ =>
        {
            // The balance is read at the answer, not when the popup opened: 120 coins and a price
            // of 70 leave 50.
            Config.SetGold(Config.currGold - cell.model.Price);
            SetUnlockCharacter(cell);
        }).AddTo(this);
    }

    public void SetUnlockCharacter(ChooseCharacterItemController cell)
    {
        QuillManager.instance?.LogUnlockCharacter(_gameService.GameMode);
        Config.SetUnlockCharacter(_gameService.GameMode.ToString(), cell.model.Id);
        // The list may have been rebuilt while the popup was open. The unlock is stored
        // regardless; only the animation needs a living cell.
        if (!cell.IsDestroyed) cell.PlayUnlockAnimation();
    }
}
