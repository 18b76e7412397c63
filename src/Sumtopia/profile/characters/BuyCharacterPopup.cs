/*
 * Runs the popup shown when the coins do not cover a character, and leads the player through a
 * rewarded video. OnWatchVideo checks for a ready ad, subscribes to the static ad events and shows
 * the video after a short delay. Each of the four outcomes first unsubscribes: completion closes
 * the popup and emits false, a skip allows another try, and a missing ad or connection swaps the
 * info view for the no-ads view. The subscribed flag keeps subscribing and unsubscribing paired.
 */
using System.Globalization;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile.Characters;

/// <summary>
/// Tells the player the coins are short and offers a video worth 20 coins; a watched video closes it with false,
/// and the list pays through its reward panel. Its ad subscriptions end when it closes, whatever came back.
/// </summary>
public sealed partial class BuyCharacterPopup : CharacterPopupBase
{
    public const string ScreenName = "BuyCharacterPopup";
    public const string NoAdsScreen = "NoAdsPopup";
    public const string NoAdsTerm = "no_ads";
    public const string AdReason = "WatchAd_Get20Coin";
    public const float ShowDelay = 0.1f;

    public Node? infoGroup;
    public Node? noAdsPanel;
    public Label? NoAdsTxt;
    public Button? noAdsCloseBtn;
    public Button? watchVideoBtn;
    public Label? watchVideoValue;
    /// <summary>
    /// Set before closing starts, because OnClosingEffect reads it to choose between vanishing at
    /// once and the usual effect.
    /// </summary>
    public bool isCompleteAd;

    private ILocalizationService? _localization;
    private bool subscribed;

    [Inject]
    public void ConstructTexts(ILocalizationService? localization = null) => _localization = localization;

    public override async Task OnActivated()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnActivated();
        noAdsPanel?.SetActive(false);
        // Also replaces the result subject, so a ResultObservable taken before this point does not
        // receive this showing's result.
        ShowCharacter();
        message?.SetTerm("watch_video_coins", ChooseCharacterListController.RewardCoins);
        if (watchVideoValue != null)
            watchVideoValue.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", ChooseCharacterListController.RewardCoins);
        // Old listeners go first, so a second activation does not make one tap run the handler
        // twice.
        watchVideoBtn?.OnClick.RemoveAllListeners();
        watchVideoBtn?.OnClick.AddListener(OnWatchVideo);
        noAdsCloseBtn?.OnClick.RemoveAllListeners();
        noAdsCloseBtn?.OnClick.AddListener(OnCloseNoAds);
        watchVideoBtn?.Node.SetActive(true);
    }

    public void OnWatchVideo()
    {
        if (!QuillAdvertising.IsRewardedAdReady())
        {
            QuillManager.instance?.LogEvent("Open_No_Ads_Popup", NoAdsScreen);
            // Offline mode asks the player to check the connection; otherwise, or without a game
            // service, the text says there are no ads.
            ShowNoAds(Term((_gameService?.IsOfflineMode ?? false) ? "check_internet" : NoAdsTerm));
            return;
        }
        QuillManager.instance?.LogEvent("TouchWatchVideo", ScreenName);
        // Blocks a second tap during the delay and the video. OnSkipped and ShowNoAds turn the
        // button on again.
        if (watchVideoBtn != null) watchVideoBtn.Interactable = false;
        // Comes before the video is requested, so that no outcome can arrive unheard.
        Subscribe();
        Invoke(nameof(ShowVideo), ShowDelay);
    }

    public void ShowVideo() => QuillAdvertising.ShowRewardedAd(AdReason);

    /// <summary>
    /// The flag makes a repeated call do nothing; a handler added twice would run twice for one
    /// video.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        QuillAdvertising.RewardedAdCompleted += OnCompleted;
        QuillAdvertising.RewardedAdSkipped += OnSkipped;
        QuillAdvertising.OnAdsNoReady += OnNoAds;
        QuillAdvertising.OnNoInternet += OnNoInternet;
    }

    /// <summary>
    /// May be called from any outcome, from OnClosed and from OnDestroy; only the first call after
    /// a Subscribe does anything. The events are static, so a handler left on them would keep this
    /// popup reachable and reacting.
    /// </summary>
    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        QuillAdvertising.RewardedAdCompleted -= OnCompleted;
        QuillAdvertising.RewardedAdSkipped -= OnSkipped;
        QuillAdvertising.OnAdsNoReady -= OnNoAds;
        QuillAdvertising.OnNoInternet -= OnNoInternet;
    }

    private void OnCompleted()
    {
        Unsubscribe();
        QuillManager.instance?.LogEvent("WatchVideo_Completed", ScreenName);
        isCompleteAd = true;
        CloseAfterVideo().Forget(ScreenName + " close");
    }

    /// <summary>
    /// The result is emitted only after the close has finished, so the receiver acts once the popup
    /// is gone. Without a controller it is emitted straight away.
    /// </summary>
    private async Task CloseAfterVideo()
    {
        QuillManager.instance?.LogEvent("TouchClose", ScreenName);
        if (Controller != null) await Controller.Close();
        Emit(false);
    }

    /// <summary>
    /// The popup stays open and emits nothing, so the player can start the video again.
    /// </summary>
    private void OnSkipped()
    {
        Unsubscribe();
        QuillManager.instance?.LogEvent("WatchVideo_Skipped", ScreenName);
        if (watchVideoBtn != null) watchVideoBtn.Interactable = true;
    }

    private void OnNoAds()
    {
        Unsubscribe();
        QuillManager.instance?.LogEvent("WatchVideo_NoAds", ScreenName);
        ShowNoAds(Term(NoAdsTerm));
    }

    private void OnNoInternet()
    {
        Unsubscribe();
        QuillManager.instance?.LogEvent("WatchVideo_NoInternet", ScreenName);
        ShowNoAds(Term("check_internet"));
    }

    /// <summary>
    /// Fills the text before swapping the views. The button is enabled here because two of the
    /// callers arrive after OnWatchVideo disabled it; the button itself stays hidden with the info
    /// view until OnCloseNoAds.
    /// </summary>
    private void ShowNoAds(string text)
    {
        if (NoAdsTxt != null) NoAdsTxt.Text = text;
        infoGroup?.SetActive(false);
        noAdsPanel?.SetActive(true);
        if (watchVideoBtn != null) watchVideoBtn.Interactable = true;
    }

    public void OnCloseNoAds()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Close_No_Ads_Popup", NoAdsScreen);
        infoGroup?.SetActive(true);
        noAdsPanel?.SetActive(false);
    }

    public override void OnSelfClose()
    {
        QuillManager.instance?.LogEvent("TouchClose", ScreenName);
        base.OnSelfClose();
    }

    // After a watched video the popup vanishes at once, so the reward panel is not behind a shrinking popup.
    public override Task OnClosingEffect() => isCompleteAd ? HideAtOnce() : base.OnClosingEffect();

    /// <summary>
    /// Falls back to the key itself, so without a localization service the player would read
    /// "no_ads".
    /// </summary>
    private string Term(string key) => _localization?.Translate(key) ?? key;

    public override Task OnClosed()
    {
        // a late outcome must not close another popup
        Unsubscribe();
        return base.OnClosed();
    }

    protected override void OnDestroy()
    {
        // Covers a popup destroyed without closing; after OnClosed this call finds the flag
        // cleared and does nothing.
        Unsubscribe();
        watchVideoBtn?.OnClick.RemoveAllListeners();
        noAdsCloseBtn?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
