/*
 * Runs the title screen from its first frame to the opening of home. OnReady shows the shared
 * background, starts the button's pulse and attaches the click. A click runs Play, which makes
 * sure a user id exists, waits HomeDelaySeconds behind the loading display and then opens
 * NewHomeLayer.
 */
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Lobby;

/// <summary>The title screen: the shared background and one pulsing Play button that leads home.</summary>
public sealed partial class OurGameLayer : BaseLayer
{
    public const string ScreenName = "OurGameLayer";
    public const float PulseScale = 0.9f;
    public const float PulseSeconds = 1f;
    public const float HomeDelaySeconds = 2f;

    private IUiController _uiController = null!;
    private IBGUiController _uiBGController = null!;
    private SoundManager? _soundManager;
    private IPlayerManager _playerManager = null!;

    public Button? _btnPlay;

    /// <summary>
    /// Set by the first Play and not cleared in this class, so one layer instance leads home once.
    /// </summary>
    private bool playing;

    [Inject]
    public void Construct(IUiController uiController, IBGUiController uiBGController, IPlayerManager playerManager, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _uiBGController = uiBGController;
        _playerManager = playerManager;
        _soundManager = soundManager;
    }

    public override async Task OnReady()
    {
        QuillManager.instance?.LogCurrentLayer(ScreenName);
        await base.OnReady();
        _uiBGController.ShowBG();
        // The pulse swings between full size and 0.9 without end, so its result is discarded;
        // awaiting it would hold up the click registration below.
        if (_btnPlay != null)
            _ = _btnPlay.Transform.TweenScale(PulseScale, PulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        RegisterEvents();
        await Resources.UnloadUnusedAssets();
    }

    public void RegisterEvents() => _btnPlay?.OnClick.AddListener(() => Play().Forget("title play"));

    // A second tap during the wait would only open home twice; it is ignored.
    private async Task Play()
    {
        if (playing) return;
        playing = true;
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Play", ScreenName);
        _uiController.TopUi.ShowLoading222();
        _playerManager.GetNickName(true);
        // An id is made up only when none is stored, so a returning player keeps theirs. It is
        // saved before home opens.
        if (string.IsNullOrEmpty(_playerManager.GetUserId())) _playerManager.SaveUserId(Utils.RandomUserId());
        await GameTask.Delay(HomeDelaySeconds, this);
        await _uiController.Layer.Open<NewHomeLayer>();
    }
}
