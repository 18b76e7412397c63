/*
 * Builds a developer scene on the core user interface and runs it with one behaviour, AdsLab.
 * Awake takes the platform services, Start subscribes to static coin and advertising events, and
 * OnDestroy removes the same handlers. Interstitial and Rewarded write a status line and ask
 * QuillAdvertising for an ad; the outcome comes back later through those events. A rewarded
 * request is tied to its outcome by pendingReward, which is set before the call and cleared by the
 * handler that settles it. Update redraws the event and remote read-outs on a timer.
 */
using System.Globalization;
using System.Text;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.Analytics;
using Sumtopia.Platform.Reachability;
using Sumtopia.Services;
using Sumtopia.Services.Ads;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "AdsLab": the service layer at work. It opens with the top banner and an interstitial card
/// straight from the simulated network, then offers a button for every ad placement of the game, a rewarded
/// video that pays into the coin label through the reward panel, a stay in the background, an offline switch,
/// the latest analytics events and the remote values.
/// </summary>
public static class AdsLabScene
{
    public const string Name = "AdsLab";

    public static readonly string[] InterstitialReasons =
    [
        "HomeLayer_Setting", "HomeLayer_Apperance", "HomeLayer_Friend", "HomeLayer_CreateRoom", "HomeLayer_RoomList", "HomeLayer_PlayRandom",
        "RoomListLayer_CreateRoom", "RoomListLayer_Friend", "CreateRoomLayer_Create", "EndGameLayer_TouchHome", "EndGameLayer_Continue_btn",
        "EndGameLayer_LeaderBoard",
    ];

    public static readonly string[] RewardedReasons = ["WatchAd_Get20Coin", "EndGame_watch_ads_x3"];

    public static readonly string[] BannerShowReasons = ["bannerAd_HomeScene", "bannerAd_CreateRoomScene", "bannerAd_EndGameScene", "bannerAd_EndGameScene_CloseBXH"];

    public static readonly string[] BannerHideReasons =
        ["hideBannerAd_HomeScene", "hideBannerAd_CreateRoomScene", "hideBannerAd_EndGameScene", "hideBannerAd_EndGameScene_OpenBXH"];

    public static void Build(Scene scene)
    {
        GetAdRewardPopup.RegisterTemplate();
        CoreUiScene.Build(scene);
        scene.Add(new Node("ServiceRuntime")).AddComponent<QuillRuntimeManager>();
        // The lab's tree hangs under the node named "UI" that CoreUiScene.Build leaves in the
        // scene, so the core interface has to be built first.
        var ui = scene.Find("UI") ?? throw new InvalidOperationException("the core UI has no root");
        AdsLab.BuildTree().SetParent(ui, false);
    }
}

/// <summary>The lab's buttons and read-outs.</summary>
public sealed partial class AdsLab : Behaviour
{
    public const int ShownEvents = 12;
    /// <summary>
    /// Each redraw builds new strings from the event list and the remote values, so it runs about
    /// four times a second, not once a frame.
    /// </summary>
    private const float RefreshSeconds = 0.25f;

    // What the end-of-match triple reward pays in the lab: three times a typical match reward.
    private const int TripleReward = 3 * 10;

    /// <summary>
    /// Shared by ShowEvents and ShowRemote. They run one after the other, and each clears it first
    /// and copies the result out before returning.
    /// </summary>
    private readonly StringBuilder text = new();
    private ServicePlatform platform = null!;
    private LocalAnalytics? analytics;
    private NetworkReachability? reachability;
    private GetAdRewardPopup popup = null!;
    private Label coins = null!, status = null!, events = null!, remote = null!, offline = null!;
    /// <summary>
    /// Reason of the rewarded request still waiting for its outcome; null when there is none, which
    /// makes the outcome handlers return without doing anything.
    /// </summary>
    private string? pendingReward;
    /// <summary>
    /// Seconds left until the next redraw. It starts at zero, so the first Update fills the
    /// read-outs at once.
    /// </summary>
    private float refresh;

    public string Status => status.Text;

    public GetAdRewardPopup Popup => popup;

    protected override void Awake()
    {
        platform = ServicePlatform.For(GameHost.Current);
        // With another implementation behind either service the cast gives null, and then the
        // event list stays as it is or the offline switch does nothing.
        analytics = platform.Analytics as LocalAnalytics;
        reachability = platform.Reachability as NetworkReachability;
    }

    protected override void Start()
    {
        Config.GetGold();
        Config.OnChangeGold += ShowCoins;
        // The event reports later changes only, so the label needs this first call to show the
        // starting amount.
        ShowCoins();
        Services.Analytics.QuillManager.instance?.LogCurrentScene(AdsLabScene.Name);
        QuillAdvertising.RewardedAdCompleted += OnRewardCompleted;
        QuillAdvertising.RewardedAdSkipped += OnRewardSkipped;
        QuillAdvertising.OnAdsNoReady += OnNoAd;
        QuillAdvertising.OnNoInternet += OnNoInternet;
        QuillAdvertising.InterstitialAdCompleted += OnInterstitialDone;
        OpenWithBannerAndCard();
    }

    protected override void Update()
    {
        refresh -= Time.UnscaledDeltaTime;
        if (refresh > 0) return;
        // Reset to the full interval without carrying the overshoot: with 0.1 s frames the counter
        // goes 0.15, 0.05, -0.05, so the redraw comes after 0.3 s.
        refresh = RefreshSeconds;
        ShowEvents();
        ShowRemote();
    }

    /// <summary>
    /// The events are static and outlive the scene. A handler left attached would keep the
    /// destroyed lab in memory and write to its labels, so a subscription added in Start needs its
    /// counterpart here.
    /// </summary>
    protected override void OnDestroy()
    {
        Config.OnChangeGold -= ShowCoins;
        QuillAdvertising.RewardedAdCompleted -= OnRewardCompleted;
        QuillAdvertising.RewardedAdSkipped -= OnRewardSkipped;
        QuillAdvertising.OnAdsNoReady -= OnNoAd;
        QuillAdvertising.OnNoInternet -= OnNoInternet;
        QuillAdvertising.InterstitialAdCompleted -= OnInterstitialDone;
    }

    // The banner and a card come straight from the simulated network, so the lab's first frames show both.
    private void OpenWithBannerAndCard()
    {
        if (platform.AdNetwork is not SimulatedAdNetwork network) return;
        network.CreateBanner("lab-banner", AdBannerPosition.Top).Show();
        var main = GameHost.Current?.MainThreadContext;
        // The load callback posts Show to the host's main-thread context, so the card opens there
        // whichever thread the callback runs on. A failed load gives no ad, and without a host
        // there is no context; in both cases no card appears.
        network.Load(AdFormat.Interstitial, "lab-card", new AdRequest(), (ad, _) =>
        {
            if (ad != null) main?.Post(_ => ad.Show(), null);
        });
    }

    private void Interstitial(string reason)
    {
        SetStatus("interstitial " + reason + " ...");
        QuillAdvertising.ShowInterstitialAd(reason);
    }

    private void Rewarded(string reason)
    {
        // Set, like the status line, before the request: an outcome raised inside ShowRewardedAd
        // would otherwise find no pending reason, and its message would be overwritten by the
        // "..." text.
        pendingReward = reason;
        SetStatus("rewarded " + reason + " ...");
        QuillAdvertising.ShowRewardedAd(reason);
    }

    private void OnRewardCompleted()
    {
        if (pendingReward == null) return;
        // "WatchAd_Get20Coin" pays Config.watchVideo_Value; any other reason, such as
        // "EndGame_watch_ads_x3", pays TripleReward, which is 30.
        popup.OnActivated(pendingReward == "WatchAd_Get20Coin" ? Config.watchVideo_Value : TripleReward);
        SetStatus("rewarded " + pendingReward + ": completed");
        pendingReward = null;
    }

    private void OnRewardSkipped() => EndReward("skipped");

    private void OnNoAd() => EndReward("no ad ready");

    private void OnNoInternet() => EndReward("no internet");

    private void EndReward(string outcome)
    {
        // The events carry no reason, so one that arrives while no rewarded request is pending is
        // ignored and the status line keeps its text.
        if (pendingReward == null) return;
        SetStatus("rewarded " + pendingReward + ": " + outcome);
        pendingReward = null;
    }

    private void OnInterstitialDone() => SetStatus("interstitial completed");

    private void ToggleOffline()
    {
        if (reachability == null) return;
        // Switches between forced offline (false) and not forced (null). From null it becomes
        // false and the caption reads "Offline: on"; the next press gives null and "Offline: off".
        reachability.Forced = reachability.Forced == false ? null : false;
        offline.Text = reachability.Forced == false ? "Offline: on" : "Offline: off";
    }

    private void Background(float seconds)
    {
        // Does nothing while the application is already paused, so a second press cannot start
        // another stay on top of the first.
        if (GameHost.Current is not { } host || host.IsApplicationPaused) return;
        SetStatus(string.Create(CultureInfo.InvariantCulture, $"in the background for {seconds:0} s"));
        StartRoutine(DeveloperKeys.Background(host, seconds));
    }

    private void SetStatus(string message) => status.Text = message;

    private void ShowCoins() => coins.Text = "Coins: " + Config.currGold.ToString(CultureInfo.InvariantCulture);

    private void ShowEvents()
    {
        if (analytics == null) return;
        text.Clear().Append("Last analytics events\n");
        // Keeps the tail of the list: with 30 events it skips 18 and shows 12; with 5 the
        // difference is -7, which Max turns into 0, and all five are shown.
        var skip = Math.Max(0, analytics.Events.Count - ShownEvents);
        foreach (var e in analytics.Events.Skip(skip)) text.Append(e.Name).Append('\n');
        events.Text = text.ToString();
    }

    private void ShowRemote()
    {
        var config = QuillRemoteConfig.GetInstance();
        text.Clear().Append("Remote values  IsFetched: ").Append(QuillRemoteConfig.IsFetched ? "True" : "False").Append('\n');
        // Without a config instance only the heading with the fetched flag is shown. Otherwise
        // "(default)" is the fallback passed for each key, which makes a key without a value
        // visible as such.
        if (config != null)
        {
            foreach (var key in RemoteKeys)
                text.Append(key).Append(" = ").Append(config.GetStringConfig(key, "(default)")).Append('\n');
            text.Append("interval stored: ").Append(QuillAdvertising.DurationShowInterstitial.ToString(CultureInfo.InvariantCulture)).Append(" s");
        }
        remote.Text = text.ToString();
    }

    private static readonly string[] RemoteKeys =
        [Constants.ADS_SHOW_DUARATION_KEY, Constants.ADS_LIMIT_NO_KEY, "anim_show_time", "recordConfig"];
}
