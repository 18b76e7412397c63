using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Profile.Characters;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>
/// The appearance layer: a carousel of the six play modes and, for the one shown, its characters to choose or
/// buy; the coin counter and the reward panel live on it, so a watched video pays.
/// </summary>
public sealed partial class NewChooseModelLayer : BaseLayer
{
    public const string ScreenName = "ChooseModelLayer";

    public Button? backBtn, previousBtn, nextBtn;
    public ChooseCharacterListController? characterListController;
    public Node? modelContent;

    /// <summary>The mode panels in carousel order, each with the mode it shows.</summary>
    public (Node Panel, GameModes GameMode)[] gameModes = [];

    public int modeIndex;

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private IGameService _gameService = null!;
    private IPlayerManager _playerManager = null!;

    [Inject]
    public void Construct(IUiController uiController, IGameService gameService, IPlayerManager playerManager, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _gameService = gameService;
        _playerManager = playerManager;
        _soundManager = soundManager;
    }

    public GameModes CurrentMode => gameModes[modeIndex].GameMode;

    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnReady();
        _gameService.GameMode = _playerManager.GetGameMode();
        modeIndex = Math.Max(0, Array.FindIndex(gameModes, m => m.GameMode == _gameService.GameMode));
        for (var i = 0; i < gameModes.Length; i++) gameModes[i].Panel.SetActive(i == modeIndex);
        Rebuild();
        if (characterListController != null) characterListController.SelectionEvent += OnSelection;
        backBtn?.OnClick.AddListener(() =>
        {
            _soundManager?.PlaySoundButtonClick();
            QuillManager.instance?.LogEvent("BackHome", ScreenName);
            _uiController.Layer.Open<NewHomeLayer>().Forget("open home");
        });
        previousBtn?.OnClick.AddListener(() => Step(-1));
        nextBtn?.OnClick.AddListener(() => Step(1));
        await Resources.UnloadUnusedAssets();
    }

    /// <summary>Moves the carousel one mode on (or back), wrapping at both ends; the mode is stored and its list rebuilt.</summary>
    public void Step(int direction)
    {
        _soundManager?.PlaySoundButtonClick();
        gameModes[modeIndex].Panel.SetActive(false);
        modeIndex = (modeIndex + direction + gameModes.Length) % gameModes.Length;
        gameModes[modeIndex].Panel.SetActive(true);
        QuillManager.instance?.LogEvent(CurrentMode + "Mode", ScreenName);
        _gameService.GameMode = CurrentMode;
        _playerManager.SaveGameMode(CurrentMode);
        Rebuild();
    }

    private void Rebuild()
    {
        if (characterListController == null) return;
        characterListController.InitializeCharacterList(_gameService.GetCharacterList(), _playerManager.GetCharacter());
    }

    private void OnSelection(ChooseCharacterListController list, ChooseCharacterItemController cell)
    {
        _soundManager?.PlaySoundButtonClick();
        if (cell.GetIsOwned()) _playerManager.SaveCharacter(cell.model.Id);
    }

    protected override void OnDestroy()
    {
        if (characterListController != null) characterListController.SelectionEvent -= OnSelection;
        backBtn?.OnClick.RemoveAllListeners();
        previousBtn?.OnClick.RemoveAllListeners();
        nextBtn?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
