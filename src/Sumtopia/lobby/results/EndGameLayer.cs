using System.Globalization;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.RoomList;
using Sumtopia.Online;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions.Views;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using static Sumtopia.Core.Config;

namespace Sumtopia.Lobby.Results;

/// <summary>
/// The results screen every mode opens at the end of a match: ranks, the local player's numbers and missed
/// questions, the coins (paid on leaving, or three times over after a rewarded video), and the ways on: home,
/// another match, the leaderboards. The mode's scene stays loaded beneath until Home or Continue unloads it.
/// </summary>
public sealed partial class EndGameLayer : BaseLayer
{
    public const string ScreenName = "EndGameLayer";
    public const string NoAdsScreenName = "NoAdsPopup";
    public const string CreateRoomTitle = "Create Room";
    public const string NeedOneQuestionTerm = "need_one_question";
    public const string CheckInternetTerm = "check_internet";
    public const string MinuteTerm = "min";
    public const string NoAdsText = "No Ads";
    public const float PayWaitSeconds = 0.25f;
    public const float RewardedRequestDelay = 0.1f;
    public const float ContinuedCountdown = 10f;
    public static readonly Color MineColor = new(0, 1, 0.9529412f, 1);
    public static readonly Color OtherColor = new(1, 1, 1, 1);

    public Button? _homeBt, _continueBt, _leaderboardBt, _showMissedQuizBtn, _x2RewardBtn, _closePopupBtn;
    public Label[] _playerNameTxts = [];
    public Label[] _playerTimeTxts = [];
    public Image[] _playerCarImgs = [];
    public Label? _scoreTxt, _bestScoreTxt, _rewardValueTxt, _playerAccuracyTxt, _playerRateTxt, _info;
    public Node? _rankGroup, _infoGroup, _noAdsGroup, noMissed;
    public LocalizedLabel? showMissedCaption;
    public MissedQuestionListController? missedQuestionList;
    public GetAdRewardPopup? rewardPopup;

    public int valueReward;
    public bool isX3Reward;
    private readonly InterstitialGate interstitial;

    public Interstitial_Type interstitial_Type
    {
        get => interstitial.Pending;
        set => interstitial.Pending = value;
    }

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private INetworkManager _networkManager = null!;
    private IGameService _gameService = null!;
    private IRoomService _roomService = null!;
    private IPlayerManager _playerManager = null!;
    private SceneManager _scenes = null!;
    private ILocalizationService _localization = null!;

    private bool wasMaster;
    private bool leaving;
    private bool paid;
    private bool shown;
    private bool subscribedToRewarded;

    public EndGameLayerInput? InputData => BaseInput as EndGameLayerInput;

    /// <summary>Home or Continue has been pressed and its flow has not given the screen back.</summary>
    public bool IsLeaving => leaving;

    public EndGameLayer() => interstitial = new InterstitialGate(Interstitial_Type.EndGameLayer_None, ActionOf);

    [Inject]
    public void Construct(IUiController uiController, INetworkManager networkManager, IGameService gameService, IRoomService roomService,
        IPlayerManager playerManager, SceneManager scenes, ILocalizationService localization, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _networkManager = networkManager;
        _gameService = gameService;
        _roomService = roomService;
        _playerManager = playerManager;
        _scenes = scenes;
        _localization = localization;
        _soundManager = soundManager;
    }

    public override async Task OnActivated()
    {
        await base.OnActivated();
        _noAdsGroup?.SetActive(false);
        _x2RewardBtn?.Node.SetActive(true);
        if (InputData is { IsOfflineGame: true }) _leaderboardBt?.Node.SetActive(false);
    }

    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentLayer(ScreenName);
        QuillManager.instance?.LogInGameStep(_gameService.GameMode, 4, "result");
        await base.OnReady();
        wasMaster = _networkManager.IsMasterClient;
        // the outcome is not consulted: a leave that failed because the connection went still fills the screen
        if (_networkManager.InRoom && !_networkManager.IsMasterClient) await _networkManager.LeaveRoomUntilConnectedMaster();
        if (Node.IsDestroyed) return;
        QuillAdvertising.ShowBannerAd("bannerAd_EndGameScene", AdPosition.Top);
        _soundManager?.HereComeEndLayer();
        ShowPlayerResults();
        RegisterEvents();
        await Resources.UnloadUnusedAssets();
    }

    public override async Task OnClosed()
    {
        await base.OnClosed();
        Unsubscribe();
        QuillAdvertising.HideBannerAd("hideBannerAd_EndGameScene");
    }

    protected override void OnDestroy() => Unsubscribe();

    public void ShowPlayerResults()
    {
        if (InputData is not { } input || shown) return;
        shown = true;
        for (var k = 0; k < input.PlayerResults.Count && k < _playerNameTxts.Length; k++)
        {
            var row = input.PlayerResults[k];
            _playerNameTxts[k].Text = row.PlayerName;
            if (k < _playerTimeTxts.Length) _playerTimeTxts[k].Text = row.ScoreDisplayText;
            if (k < _playerCarImgs.Length)
            {
                var path = _gameService.GetCharacter(row.CharacterId)?.AssetPath ?? "";
                // a character without a record keeps the slot's placeholder
                if (path.Length > 0) _playerCarImgs[k].Sprite = CoreAssets.Sprite(path);
            }
            if (!row.IsMine)
            {
                _playerNameTxts[k].Color = OtherColor;
                continue;
            }
            QuillManager.instance?.LogEndGameRank(_gameService.GameMode, k);
            _playerNameTxts[k].Color = MineColor;
            if (_scoreTxt != null) _scoreTxt.Text = row.ScoreDisplayText;
            var best = _playerManager.GetBestScore(row.Score);
            if (_bestScoreTxt != null) _bestScoreTxt.Text = best;
            if (input.IsWin ?? k == 0) Add_WinCount_Range(input.Range);
            else Add_LoseCount_Range(input.Range);
            valueReward = Reward(input.Range, row.CountAnswerTrue);
            if (_rewardValueTxt != null) _rewardValueTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}", valueReward);
            if (_x2RewardBtn != null) _x2RewardBtn.Interactable = valueReward > 0;
        }
        if (_playerAccuracyTxt != null) _playerAccuracyTxt.Text = AccuracyText(input.CountAnswerTrue, input.CountAnswer, input.Accuracy);
        if (_playerRateTxt != null) _playerRateTxt.Text = RateText(input.AnswerRate, _localization.Translate(MinuteTerm));
        missedQuestionList?.AddQuestions(input.MissedQuestionList);
        noMissed?.SetActive(input.MissedQuestionList.Count == 0);
    }

    public static int Reward(int range, int correctAnswers) => (int)MathF.Ceiling(Get_Rate_ReceiveGold_by_Range(range) * correctAnswers);

    public static string AccuracyText(int correct, int answers, float accuracy) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}({2}%)", correct.ToString("0", CultureInfo.InvariantCulture),
            answers.ToString("0", CultureInfo.InvariantCulture), accuracy.ToString("0", CultureInfo.InvariantCulture));

    public static string RateText(float rate, string minute) => rate.ToString("0", CultureInfo.InvariantCulture) + "/" + minute;

    public void RegisterEvents()
    {
        interstitial.Subscribe();
        _homeBt?.OnClick.AddListener(() => Leave("Home", Interstitial_Type.EndGameLayer_TouchHome, "EndGameLayer_TouchHome").Forget("results home"));
        _continueBt?.OnClick.AddListener(() => Leave("Continue", Interstitial_Type.EndGameLayer_TouchContinue, "EndGameLayer_Continue_btn").Forget("results continue"));
        _leaderboardBt?.OnClick.AddListener(TouchLeaderBoard);
        _showMissedQuizBtn?.OnClick.AddListener(() =>
        {
            _soundManager?.PlaySoundButtonClick();
            QuillManager.instance?.LogEvent("ShowMissQuizs", ScreenName);
            ShowMissedQuizSequence(_rankGroup?.ActiveSelf ?? false);
        });
        _x2RewardBtn?.OnClick.AddListener(TouchX3Reward);
        _closePopupBtn?.OnClick.AddListener(() =>
        {
            _soundManager?.PlaySoundButtonClick();
            QuillManager.instance?.LogEvent("Close_No_Ads_Popup", NoAdsScreenName);
            _noAdsGroup?.SetActive(false);
        });
    }

    public void HideBtn()
    {
        foreach (var button in new[] { _homeBt, _continueBt, _showMissedQuizBtn, _x2RewardBtn, _leaderboardBt })
            if (button != null) button.Interactable = false;
    }

    /// <summary>The rank group shows exactly when <paramref name="isShowRank"/> is false, the missed questions when it is true.</summary>
    public void ShowMissedQuizSequence(bool isShowRank)
    {
        _rankGroup?.SetActive(!isShowRank);
        _infoGroup?.SetActive(isShowRank);
        if (showMissedCaption != null) showMissedCaption.Term = isShowRank ? ShowRanksTerm : ShowMissedTerm;
    }

    // Home and Continue: every press disables the buttons so one press runs one flow; the reward panel, while it is
    // up, holds the way out until it has paid; the match's coins are paid once, whatever flows run after.
    private async Task Leave(string buttonEvent, Interstitial_Type type, string reason)
    {
        if (leaving) return;
        leaving = true;
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(buttonEvent, ScreenName);
        HideBtn();
        if (rewardPopup is { IsShown: true } panel) await GameTask.WaitWhile(() => panel.IsShown && !Node.IsDestroyed);
        if (!isX3Reward && !paid)
        {
            paid = true;
            SetGold(valueReward + currGold);
            await GameTask.Delay(PayWaitSeconds, this);
        }
        interstitial.Ask(type, reason);
    }

    public void InterstitialAdCompleted() => interstitial.Completed();

    private Task? ActionOf(Interstitial_Type type) => type switch
    {
        Interstitial_Type.EndGameLayer_TouchLeaderBoard => TouchLeaderBoard_ShowInterstitialAdCompleted(),
        Interstitial_Type.EndGameLayer_TouchContinue => TouchContinue_ShowInterstitialAdCompleted(),
        Interstitial_Type.EndGameLayer_TouchHome => TouchHome_ShowInterstitialAdCompleted(),
        _ => null,
    };

    public async Task TouchHome_ShowInterstitialAdCompleted()
    {
        _uiController.TopUi.ShowLoading222();
        try
        {
            await UnloadModeScene();
            if (_gameService.IsOfflineMode) await _networkManager.LeaveRoom();
            else if (_networkManager.InRoom) await _networkManager.LeaveRoomUntilConnectedMaster();
            await _uiController.Layer.Open<NewHomeLayer>();
        }
        finally
        {
            _uiController.TopUi.HideLoading222();
        }
    }

    public async Task TouchContinue_ShowInterstitialAdCompleted()
    {
        var input = InputData ?? new EndGameLayerInput { IsOfflineGame = _gameService.IsOfflineMode };
        _uiController.TopUi.ShowLoading222();
        try
        {
            await UnloadModeScene();
            await Resources.UnloadUnusedAssets();
            if (input.IsOfflineGame || wasMaster)
            {
                // the room is reused only while this client is still in it with the same connection state
                if (input.IsOfflineGame == _gameService.IsOfflineMode && _networkManager.InRoom)
                    await _uiController.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = ContinuedCountdown, IsRandom = false, IsContinued = true });
                else await CreateRoom();
            }
            else
            {
                await _uiController.Layer.Open<NewRoomListLayer>();
            }
        }
        finally
        {
            _uiController.TopUi.HideLoading222();
        }
    }

    public async Task CreateRoom()
    {
        QuillManager.instance?.LogEvent("Create", ScreenName);
        if (_gameService.RoomConfig.QuestionTypeList.Count == 0)
        {
            GiveBackHome();
            await OpenInfo(NeedOneQuestionTerm, InfoPopupTypes.Warning);
            return;
        }
        if (await _roomService.CreateRoom())
        {
            var countdown = _gameService.IsOfflineMode ? 0f : ContinuedCountdown;
            await _uiController.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = countdown, IsRandom = false, IsContinued = false });
            return;
        }
        _uiController.TopUi.HideLoading();
        GiveBackHome();
        await OpenInfo(CheckInternetTerm, InfoPopupTypes.Error);
    }

    // After Continue could not make a room the scene is gone, so the only way on is home; the coins are already paid.
    private void GiveBackHome()
    {
        leaving = false;
        if (_homeBt != null) _homeBt.Interactable = true;
    }

    private Task OpenInfo(string term, InfoPopupTypes type) =>
        _uiController.Popup.Open<InfoPopup>(new InfoPopupInput { Title = CreateRoomTitle, Message = _localization.Translate(term), Type = type },
            new PopupControllerOptions { ForceClosePreviousPopup = true });

    /// <summary>The scene name under which each mode's match is loaded.</summary>
    public static string SceneNameOf(GameModes mode) => mode switch
    {
        GameModes.Racing => Settings.RacingInGameSceneName,
        GameModes.Fishing => Settings.FishingInGameSceneName,
        GameModes.Climbing => Settings.ClimbingInGameSceneName,
        GameModes.BasketBall => Settings.BasketBallInGameSceneName,
        GameModes.Zombie => Settings.ZombieInGameSceneName,
        GameModes.Tower => Settings.TowerInGameSceneName,
        _ => throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Not support game mode: {0}", ModeText(mode))),
    };

    private static string ModeText(GameModes mode) =>
        Enum.IsDefined(mode) ? mode.ToString() : ((int)mode).ToString(CultureInfo.InvariantCulture);

    private async Task UnloadModeScene()
    {
        var name = SceneNameOf(_gameService.GameMode);
        // a results screen opened without a match (developer scene, tests) has no scene to drop
        if (_scenes.GetSceneByName(name) is { IsLoaded: true }) await _scenes.UnloadAsync(name);
    }

    private void TouchLeaderBoard()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("LeaderBoard", ScreenName);
        interstitial.Ask(Interstitial_Type.EndGameLayer_TouchLeaderBoard, "EndGameLayer_LeaderBoard");
    }

    public async Task TouchLeaderBoard_ShowInterstitialAdCompleted()
    {
        QuillAdvertising.HideBannerAd("hideBannerAd_EndGameScene_OpenBXH");
        var popup = await _uiController.Popup.Open<RacingLeaderboardPopup>();
        if (popup is RacingLeaderboardPopup leaderboard)
            leaderboard.ResultObservable.Subscribe(closed =>
            {
                if (closed) QuillAdvertising.ShowBannerAd("bannerAd_EndGameScene_CloseBXH", AdPosition.Top);
            }).AddTo(Node);
    }

    private void TouchX3Reward()
    {
        _soundManager?.PlaySoundButtonClick();
        if (QuillAdvertising.IsRewardedAdReady())
        {
            QuillManager.instance?.LogEvent("WatchAdsX3", ScreenName);
            StartRoutine(TouchWatchVideo());
            return;
        }
        QuillManager.instance?.LogEvent("Open_No_Ads_Popup", NoAdsScreenName);
        ShowNoAds(_gameService.IsOfflineMode ? _localization.Translate(CheckInternetTerm) : NoAdsText);
    }

    public System.Collections.IEnumerator TouchWatchVideo()
    {
        SubscribeRewarded();
        if (_x2RewardBtn != null) _x2RewardBtn.Interactable = false;
        yield return new WaitForSeconds(RewardedRequestDelay);
        QuillAdvertising.ShowRewardedAd("EndGame_watch_ads_x3");
    }

    public void RewardedAdCompleted()
    {
        QuillManager.instance?.LogEvent("WatchVideo_Completed", ScreenName);
        isX3Reward = true;
        if (_x2RewardBtn != null) _x2RewardBtn.Interactable = false;
        rewardPopup?.OnActivated(valueReward * 3);
        UnsubscribeRewarded();
    }

    public void RewardedAdSkipped()
    {
        if (isX3Reward) return;
        QuillManager.instance?.LogEvent("WatchVideo_Skipped", ScreenName);
        if (_x2RewardBtn != null) _x2RewardBtn.Interactable = !leaving;
        UnsubscribeRewarded();
    }

    public void NoRewardedAd()
    {
        QuillManager.instance?.LogEvent("WatchVideo_NoAds", ScreenName);
        ShowNoAds(NoAdsText);
        if (_x2RewardBtn != null) _x2RewardBtn.Interactable = !leaving;
        UnsubscribeRewarded();
    }

    public void NoInternet()
    {
        QuillManager.instance?.LogEvent("WatchVideo_NoInternet", ScreenName);
        ShowNoAds(_localization.Translate(CheckInternetTerm));
        if (_x2RewardBtn != null) _x2RewardBtn.Interactable = !leaving;
        UnsubscribeRewarded();
    }

    private void ShowNoAds(string message)
    {
        if (_info != null) _info.Text = message;
        _noAdsGroup?.SetActive(true);
    }

    private void SubscribeRewarded()
    {
        if (subscribedToRewarded) return;
        subscribedToRewarded = true;
        QuillAdvertising.RewardedAdCompleted += RewardedAdCompleted;
        QuillAdvertising.RewardedAdSkipped += RewardedAdSkipped;
        QuillAdvertising.OnAdsNoReady += NoRewardedAd;
        QuillAdvertising.OnNoInternet += NoInternet;
    }

    private void UnsubscribeRewarded()
    {
        if (!subscribedToRewarded) return;
        subscribedToRewarded = false;
        QuillAdvertising.RewardedAdCompleted -= RewardedAdCompleted;
        QuillAdvertising.RewardedAdSkipped -= RewardedAdSkipped;
        QuillAdvertising.OnAdsNoReady -= NoRewardedAd;
        QuillAdvertising.OnNoInternet -= NoInternet;
    }

    private void Unsubscribe()
    {
        UnsubscribeRewarded();
        interstitial.Unsubscribe();
    }
}
