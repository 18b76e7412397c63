/*
 * Lets the player choose a play mode, a number range and question families, then creates a room
 * from them. OnReady puts the stored choices into the widgets before RegisterEvents attaches the
 * handlers, so filling the screen saves and logs nothing. After that the handlers change
 * modeIndex, _range or _questionTypeList and store the result through SaveRoom or ShowMode. Create
 * only asks the interstitial gate, which comes back through ActionOf to the method that makes the
 * room. The same handlers move one tutorial hand along, from mode to range to families to the
 * create button.
 */
using System.Globalization;
using System.Numerics;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using static Sumtopia.Core.Config;
using static Sumtopia.Lobby.Tutorial.ConfigTutorial;

namespace Sumtopia.Lobby;

/// <summary>The families one create-room toggle stands for; the first names it in the analytics.</summary>
public sealed class SelectQuestionTypeController : Behaviour
{
    /// <summary>
    /// When this is empty, switching the toggle logs no event and changes no family, though the
    /// configuration is still saved.
    /// </summary>
    public QuestionTypes[] QuestionTypeList = [];
}

/// <summary>The play mode one mode panel shows.</summary>
public sealed class SelectGameModeController : Behaviour
{
    /// <summary>
    /// ModeOf reads this from the panel's node; a panel without this component counts as Racing.
    /// </summary>
    public GameModes GameMode;
}

/// <summary>
/// Room set-up: a mode carousel, a range slider and the family toggles. Every choice is stored at once; Create
/// waits for the interstitial flow, then makes the room and opens the waiting room.
/// </summary>
public sealed partial class NewCreateRoomLayer : BaseLayer
{
    public const string ScreenName = "CreateRoomLayer";
    public const string CreateRoomTitle = "Create Room";
    public const float CreatedRoomCountdown = 10f;

    /// <summary>
    /// The four hand offsets are added to the target's position in this layer's local space, see
    /// ShowHand.
    /// </summary>
    public static readonly Vector2 ModeHandOffset = new(0, 25);
    public static readonly Vector2 RangeHandOffset = new(60, -25);
    public static readonly Vector2 OperationHandOffset = new(50, -25);
    public static readonly Vector2 CreateHandOffset = new(-150, 150);

    public Toggle[] operationToggles = [];
    public Button? createBtn, homeBtn, backBtn, nextBtn;
    public Slider? rangeSlider;
    public Node? sliderHandle;
    public Label? rangeTxt;
    public Node[] gameModes = [];

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private IRoomService _roomService = null!;
    private IGameService _gameService = null!;
    private IPlayerManager _playerManager = null!;
    private ILocalizationService _localization = null!;

    /// <summary>
    /// May hold a family twice when two toggles share it. SaveRoom hands over this list itself
    /// rather than a copy.
    /// </summary>
    public List<QuestionTypes> _questionTypeList = [];
    /// <summary>
    /// The range as a number such as 50, not the slider position that selects it.
    /// </summary>
    public int _range;
    /// <summary>
    /// Position in gameModes of the current panel. It must stay a valid index whenever gameModes is
    /// not empty, because handlers use it without a check.
    /// </summary>
    public int modeIndex;
    /// <summary>
    /// Set once the create hint has been handled, so further toggle changes on this screen do not
    /// go through that step again.
    /// </summary>
    public bool isSetCreateGameTut;
    private readonly InterstitialGate interstitial;

    public Interstitial_Type interstitial_Type
    {
        get => interstitial.Pending;
        set => interstitial.Pending = value;
    }
    /// <summary>
    /// The slider's value is an index into this array: position 0 means 10 and position 2 means 50.
    /// The slider's span in the template has to match its length.
    /// </summary>
    public readonly int[] rangeArray = [10, 20, 50, 100];
    /// <summary>
    /// The one tutorial hand on the screen, or null. ShowHand removes the previous hand before it
    /// stores a new one.
    /// </summary>
    public Node? handGuide;


    /// <summary>
    /// The gate is built here because a field initializer cannot refer to the instance method
    /// ActionOf.
    /// </summary>
    public NewCreateRoomLayer() => interstitial = new InterstitialGate(Interstitial_Type.CreateRoomLayer_None, ActionOf);

    /// <summary>
    /// Has to run before OnReady, which uses these services without null checks. Only the sound
    /// manager is optional, hence the conditional calls on it.
    /// </summary>
    [Inject]
    public void Construct(IUiController uiController, IRoomService roomService, IGameService gameService, IPlayerManager playerManager,
        ILocalizationService localization, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _roomService = roomService;
        _gameService = gameService;
        _playerManager = playerManager;
        _localization = localization;
        _soundManager = soundManager;
    }

    /// <summary>
    /// The order matters: the family list is emptied because InitDefault appends to it, and the
    /// stored mode goes into the game service first because InitDefault picks the visible panel by
    /// comparing with it.
    /// </summary>
    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentLayer(ScreenName);
        interstitial.Subscribe();
        await base.OnReady();
        _questionTypeList = [];
        _gameService.GameMode = _playerManager.GetGameMode();
        InitDefault();
        RegisterEvents();
        await Resources.UnloadUnusedAssets();
    }

    public override Task OnClosed()
    {
        DestroyHandGuide();
        QuillAdvertising.HideBannerAd("hideBannerAd_CreateRoomScene");
        interstitial.Unsubscribe();
        return base.OnClosed();
    }

    /// <summary>
    /// Covers a layer that is destroyed without being closed. After a close it may be a second
    /// call, so Unsubscribe has to tolerate repetition.
    /// </summary>
    protected override void OnDestroy() => interstitial.Unsubscribe();

    public void InitDefault()
    {
        QuillAdvertising.ShowBannerAd("bannerAd_CreateRoomScene", AdPosition.Top);
        var stored = _playerManager.LoadRoomConfig();
        // Stays 0 if no panel carries the stored mode.
        modeIndex = 0;
        for (var i = 0; i < gameModes.Length; i++)
        {
            var shown = ModeOf(i) == _gameService.GameMode;
            gameModes[i].SetActive(shown);
            if (shown) modeIndex = i;
        }
        SetTutorialSelectMode();
        // A stored 50 gives position 2. A value that is not in the array gives -1, which becomes
        // slider position 0, while the label and _range keep the stored number.
        var position = Array.IndexOf(rangeArray, stored.Range);
        rangeSlider?.SetValueWithoutNotify(Math.Max(position, 0));
        SetRangeText(stored.Range);
        _range = stored.Range;
        foreach (var toggle in operationToggles)
        {
            var families = FamiliesOf(toggle);
            // One stored family is enough to switch the toggle on, and then all of its families
            // are added. If a toggle stands for two families and only the first was stored, the
            // list now holds both.
            if (!families.Any(stored.QuestionTypeList.Contains)) continue;
            toggle.SetIsOnWithoutNotify(true);
            _questionTypeList.AddRange(families);
        }
    }

    /// <summary>
    /// Call it once per layer: listeners are added without removing earlier ones, so a second call
    /// would make each click act twice.
    /// </summary>
    public void RegisterEvents()
    {
        foreach (var toggle in operationToggles)
        {
            // The event passes only the new state, so the closure has to carry the toggle whose
            // families change.
            var changed = toggle;
            toggle.OnValueChanged.AddListener(isOn => UpdateSelectedQuestionTypeList(changed, isOn));
        }
        rangeSlider?.OnValueChanged.AddListener(UpdateSelectedRange);
        createBtn?.OnClick.AddListener(OnCreate);
        homeBtn?.OnClick.AddListener(() =>
        {
            _soundManager?.PlaySoundButtonClick();
            QuillManager.instance?.LogEvent("Home", ScreenName);
            // Home skips the interstitial gate. Nothing needs saving on the way out, since the
            // choices are stored as they are made.
            _uiController.Layer.Open<NewHomeLayer>().Forget("open " + nameof(NewHomeLayer));
        });
        backBtn?.OnClick.AddListener(() => OnModeButton(false));
        nextBtn?.OnClick.AddListener(() => OnModeButton(true));
    }

    private void OnModeButton(bool isNext)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(isNext ? "Select_Next_Mode" : "Select_Prev_Mode", ScreenName);
        UpdateSelectedGameMode(isNext);
        SetTutorialSelectRange();
    }

    /// <summary>Steps the carousel; fishing is stepped over while a fraction family is chosen.</summary>
    public void UpdateSelectedGameMode(bool isNext)
    {
        if (gameModes.Length == 0) return;
        gameModes[modeIndex].SetActive(false);
        // The limit ends the search after one full round, which leads back to the starting panel,
        // even if no mode is offered.
        for (var tries = 0; tries < gameModes.Length; tries++)
        {
            // Adding the length keeps the remainder from going negative: with six panels, stepping
            // back from 0 gives (0 - 1 + 6) % 6 = 5.
            modeIndex = isNext ? (modeIndex + 1) % gameModes.Length : (modeIndex - 1 + gameModes.Length) % gameModes.Length;
            if (IsOffered(ModeOf(modeIndex))) break;
        }
        ShowMode(modeIndex);
    }

    public void UpdateSelectedRange(float rangeIndex)
    {
        _soundManager?.PlaySoundButtonClick();
        // The slider value is cut to a whole number and clamped to the array, so 1.9 selects 20
        // and 7 would select 100.
        var range = rangeArray[Math.Clamp((int)rangeIndex, 0, rangeArray.Length - 1)];
        SetRangeText(range);
        QuillManager.instance?.LogEvent("SelectRange_" + range.ToString(CultureInfo.InvariantCulture), ScreenName);
        // Must be set before SaveRoom, which builds the configuration from this field.
        _range = range;
        SaveRoom();
        SetTutorialSelectOperation();
    }

    public void UpdateSelectedQuestionTypeList(Toggle toggle, bool isToggle)
    {
        _soundManager?.PlaySoundButtonClick();
        var families = FamiliesOf(toggle);
        if (families.Length > 0)
        {
            if (isToggle)
            {
                QuillManager.instance?.LogEvent("SelectQuestionType_" + families[0], ScreenName);
                _questionTypeList.AddRange(families);
            }
            else
            {
                QuillManager.instance?.LogEvent("RemoveQuestionType_" + families[0], ScreenName);
                // RemoveAll drops repeated entries too, so no copy of these families is left
                // behind.
                _questionTypeList.RemoveAll(families.Contains);
            }
        }
        SaveRoom();
        // a fraction family takes fishing off the carousel: move on when it is the one shown
        if (gameModes.Length > 0 && !IsOffered(ModeOf(modeIndex))) UpdateSelectedGameMode(true);
        if (!isSetCreateGameTut) SetTutorialCreateGame();
    }

    /// <summary>
    /// Updates the running game and the stored configuration together. An empty family list is
    /// stored as well and is refused only when the room is about to be made. The play mode is
    /// stored separately, by ShowMode.
    /// </summary>
    public void SaveRoom()
    {
        _gameService.RoomConfig = new RoomConfigInfo { Range = _range, QuestionTypeList = _questionTypeList };
        _playerManager.SaveRoomConfig(_gameService.RoomConfig);
    }

    private void OnCreate()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Create", ScreenName);
        interstitial.Ask(Interstitial_Type.CreateRoomLayer_TouchCreate, "CreateRoomLayer_Create");
    }

    public void InterstitialAdCompleted() => interstitial.Completed();

    /// <summary>
    /// Null tells the gate that this layer has no action for the type.
    /// </summary>
    private Task? ActionOf(Interstitial_Type type) =>
        type == Interstitial_Type.CreateRoomLayer_TouchCreate ? TouchCreate_ShowInterstitialAdCompleted() : null;

    public async Task TouchCreate_ShowInterstitialAdCompleted()
    {
        // This check comes after the ad flow, not at the click, and before the loading overlay is
        // shown, so the warning needs no overlay clean-up.
        if (_questionTypeList.Count == 0)
        {
            await OpenInfo("need_one_question", InfoPopupTypes.Warning);
            return;
        }
        _uiController.TopUi.ShowLoading();
        if (await _roomService.CreateRoom())
        {
            // Awaited before the overlay is hidden, so the overlay covers the change of layers.
            await _uiController.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = CreatedRoomCountdown, IsRandom = false, IsContinued = false });
            _uiController.TopUi.HideLoading();
            return;
        }
        _uiController.TopUi.HideLoading();
        await OpenInfo("check_internet", InfoPopupTypes.Error);
    }

    private async Task OpenInfo(string term, InfoPopupTypes type)
    {
        var input = new InfoPopupInput { Title = CreateRoomTitle, Message = _localization.Translate(term), Type = type };
        await _uiController.Popup.Open<InfoPopup>(input, new PopupControllerOptions { ForceClosePreviousPopup = true });
    }

    public void SetTutorialSelectMode()
    {
        // A true result means the step is already done, so no hand is shown.
        if (GetTutorialID(TUTORIAL_ID.CREATE_ROOM_MODES) || nextBtn == null) return;
        ShowHand(nextBtn.Node, ModeHandOffset).StartHandGuide(TUTORIAL_ID.CREATE_ROOM_MODES, false, -25, 0, 0.7f, false);
    }

    public void SetTutorialSelectRange()
    {
        if (!GetTutorialID(TUTORIAL_ID.CREATE_ROOM_RANGES) && sliderHandle != null)
            ShowHand(sliderHandle, RangeHandOffset).StartHandGuideSlideVer(TUTORIAL_ID.CREATE_ROOM_RANGES, false, -180, 0, 1.4f, false);
        // Marked after the check above; marking first would keep the range hint from ever
        // appearing.
        SetTutorialID(TUTORIAL_ID.CREATE_ROOM_MODES);
        SetTutorialID(TUTORIAL_ID.CREATE_ROOM_RANGES);
    }

    public void SetTutorialSelectOperation()
    {
        if (!GetTutorialID(TUTORIAL_ID.CREATE_ROOM_CATEGORIES) && operationToggles.Length > 0)
            ShowHand(operationToggles[0].Node, OperationHandOffset).StartHandGuide(TUTORIAL_ID.CREATE_ROOM_CATEGORIES, false, -25, 0, 0.7f, false);
        // Closes the mode, range and family steps but leaves the create step open for
        // SetTutorialCreateGame.
        DoneTutorials(2);
    }

    public void SetTutorialCreateGame()
    {
        isSetCreateGameTut = true;
        if (!GetTutorialID(TUTORIAL_ID.CREATE_ROOM_CREATEGAME) && createBtn != null)
            ShowHand(createBtn.Node, CreateHandOffset).StartHandGuide(TUTORIAL_ID.CREATE_ROOM_CREATEGAME, false, 50, 50, 0.7f, true);
        DoneTutorials(3);
    }

    /// <summary>A later step closes the earlier ones, so skipped hints never come back.</summary>
    public static void DoneTutorials(int level)
    {
        // Level 1 closes modes and ranges, level 2 also closes categories, and any other value,
        // such as 3, closes all four.
        SetTutorialID(TUTORIAL_ID.CREATE_ROOM_MODES);
        SetTutorialID(TUTORIAL_ID.CREATE_ROOM_RANGES);
        if (level != 1) SetTutorialID(TUTORIAL_ID.CREATE_ROOM_CATEGORIES);
        if (level is not (1 or 2)) SetTutorialID(TUTORIAL_ID.CREATE_ROOM_CREATEGAME);
    }

    /// <summary>
    /// The animation is ended before its node is destroyed. Clearing the field makes repeated calls
    /// harmless.
    /// </summary>
    public void DestroyHandGuide()
    {
        if (handGuide == null) return;
        handGuide.GetComponent<HandGuideAnimation>()?.EndHandGuide();
        Node.Destroy(handGuide);
        handGuide = null;
    }

    private HandGuideAnimation ShowHand(Node anchorNode, Vector2 offset)
    {
        DestroyHandGuide();
        handGuide = Templates.Instantiate(HandGuideAnimation.TemplateName, Node);
        // The hand is a child of this layer, so the target's world position is first converted to
        // the layer's space. A target at (200, -40) with RangeHandOffset puts the hand at (260,
        // -65).
        var anchor = Transform.InverseTransformPoint(anchorNode.Transform.Position);
        handGuide.Transform.LocalPosition = new Vector3(anchor.X + offset.X, anchor.Y + offset.Y, 0);
        return handGuide.GetComponent<HandGuideAnimation>()!;
    }

    /// <summary>
    /// Makes the panel's mode current and stores it. The caller must already have hidden the old
    /// panel and set modeIndex.
    /// </summary>
    private void ShowMode(int index)
    {
        gameModes[index].SetActive(true);
        var mode = ModeOf(index);
        QuillManager.instance?.LogEvent("GameMode_" + mode, ScreenName);
        _gameService.GameMode = mode;
        _playerManager.SaveGameMode(mode);
    }

    /// <summary>
    /// Only fishing depends on the families, and a single fraction family is enough to rule it out.
    /// </summary>
    private bool IsOffered(GameModes mode) => mode != GameModes.Fishing || !_questionTypeList.Any(NewHomeLayer.IsFractionFamily);

    private GameModes ModeOf(int index) => gameModes[index].GetComponent<SelectGameModeController>()?.GameMode ?? GameModes.Racing;

    /// <summary>
    /// Returns an empty array instead of null, so callers can test Length or Any directly.
    /// </summary>
    private static QuestionTypes[] FamiliesOf(Toggle toggle) => toggle.GetComponent<SelectQuestionTypeController>()?.QuestionTypeList ?? [];

    private void SetRangeText(int range)
    {
        if (rangeTxt != null) rangeTxt.Text = "0 - " + range.ToString(CultureInfo.InvariantCulture);
    }

}
