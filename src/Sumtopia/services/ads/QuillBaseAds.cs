/*
 * Decides whether an ad may be shown, hands the request to AdManager and brings the outcome back
 * to the caller. A Show method stores the callback, tests readiness and, when an ad is loaded,
 * counts and logs the show before passing it on. AdManager's static events then raise flags that
 * Update lowers while calling the stored callbacks; banner heights alone go straight through.
 * Awake must claim the ServiceState slot before Start finds the network, subscribes and waits for
 * the remote limits. A separate flag holds app-open ads back around other full-screen ads.
 */
using System.Collections;
using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Platform.Reachability;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Services.Ads;

/// <summary>
/// The ad rules: the interstitial interval, connectivity and readiness checks, counting and logging every show,
/// the remote limits, and app-open ads on resume. Engine callbacks are only recorded where they arrive; reports
/// to the callers are made in the per-frame step on the main thread.
/// </summary>
public sealed class QuillBaseAds : Behaviour, IApplicationPauseHandler
{
    public const string NUM_OF_ADS_INTER_SHOW = "numberOfAdsInterShow";
    public const string NUM_OF_ADS_VIDEO_SHOW = "numberOfAdsVideoShow";
    public const string NUM_OF_ADS_VIDEO_INTER_SHOW = "numberOfAdsVideoInterShow";
    public const string DURATION_INTER_KEY = "QW_ADS_AdsDurationInter";
    public const string LIMITED_REWARDED_ADS_KEY = "QW_ADS_LimitedAdsRewaredKey";
    public const string WATCHED_VIDEO_TODAY = "WATCHED_VIDEO_TODAY";
    public const string LAST_WATCHED_VIDEO_TIME = "LAST_WATCHED_VIDEO_TIME";

    /// <summary>
    /// Time readings count down to this moment, so a later reading is the smaller one; elapsed time
    /// is therefore taken as the absolute difference of two readings.
    /// </summary>
    private static readonly DateTime ClockEnd = new(2050, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Taken again in Awake and kept, so OnDestroy clears the slot in the same state object that
    /// was claimed, even if Current has changed since.
    /// </summary>
    private ServiceState state = ServiceState.Current;

    /// <summary>
    /// Kept in ServiceState, not in the component, as a countdown reading from GetTimeStamp;
    /// comparing it with any other clock would give a meaningless interval.
    /// </summary>
    public static long timeLastShowIntertitial
    {
        get => ServiceState.Current.TimeLastShowInterstitial;
        set => ServiceState.Current.TimeLastShowInterstitial = value;
    }

    /// <summary>
    /// Volatile because they are set on the network's thread and read in Update. Each holds one
    /// pending outcome, so two of a kind between frames lead to one callback.
    /// </summary>
    private volatile bool isCloseInterstitial, isRewardedComplete, isRewardedInterComplete, isRewardedCancel, isRewardedInterCancel;

    // Rewards granted on the network's thread, counted for the day on the main thread.
    private int rewardsToCount;

    /// <summary>
    /// A new request replaces the callback of the same kind. Delivery does not clear it, so it
    /// stays in place until the next request.
    /// </summary>
    public Action<AdsStatus>? InterAdsCallback;
    public Action<AdsStatus>? RewardAdsCallback;
    public Action<AdsStatus>? RewardInterAdsCallback;
    public Action<AdsStatus, int>? BannerAdsCallback;

    /// <summary>
    /// Null until Start, or a later pause notification, finds the manager; the Show methods treat
    /// null as having no ad network.
    /// </summary>
    private AdManager? ad_network;
    private IReachability reachability = null!;
    /// <summary>
    /// Countdown reading of the last pause. It is 0 before the first one, which makes the
    /// difference far larger than the two seconds required on resume.
    /// </summary>
    private long lastTimePause;
    /// <summary>
    /// Cleared when an interstitial, rewarded or app-open ad is handed over, and set again three
    /// seconds after Update handles an interstitial or rewarded outcome.
    /// </summary>
    private bool isAllowShowAppOpenAds = true;
    private bool subscribed;

    public static QuillBaseAds? GetInstance() => ServiceState.Current.Rules ?? GameHost.Current?.Scenes.FindObjectOfType<QuillBaseAds>();

    /// <summary>
    /// Whole or fractional seconds, since it is compared with a difference of second counts; the
    /// constant applies until a value has been stored.
    /// </summary>
    public float DurationShowInterstitial
    {
        get => Config.Store.GetFloat(DURATION_INTER_KEY, Constants.DURATION_INTERTITIAL);
        set => Config.Store.SetFloat(DURATION_INTER_KEY, value);
    }

    public int LimitedRewardedAdsNo
    {
        get => Config.Store.GetInt(LIMITED_REWARDED_ADS_KEY, Constants.REWARED_ADS_LIMITED);
        set => Config.Store.SetInt(LIMITED_REWARDED_ADS_KEY, value);
    }

    public bool IsInterstitialAdReady => true;

    public bool IsAllowShowAppOpen => isAllowShowAppOpenAds;

    /// <summary>Whole seconds from now until 2050-01-01 UTC: a reading that counts down.</summary>
    public static long GetTimeStamp() =>
        (long)(ClockEnd - (GameHost.Current?.Clock ?? SystemClock.Instance).UtcNow).TotalSeconds;

    // ---- requests

    public void ShowInterstitialAd(Action<AdsStatus> callback, string reason)
    {
        InterAdsCallback = callback;
        // An equal gap still blocks: with an interval of 30 and a last show at 1000, a reading of
        // 970 is refused and 969 passes. The refused caller gets Completed, as after a closed ad,
        // so its flow goes on.
        if (DurationShowInterstitial >= Math.Abs(timeLastShowIntertitial - GetTimeStamp()))
        {
            Log.Info("time < duration show ads. Not show");
            callback(AdsStatus.Completed);
            return;
        }
        // The answer is the name of the loaded ad, which ShowInterstitial needs below; null means
        // that none is loaded.
        var ready = ad_network?.IsInterstitialAdReady();
        if (ad_network != null && ready != null)
        {
            CountShow(NUM_OF_ADS_INTER_SHOW, "AdsInter_at_", "AdsInter_tirer_1_at_");
            LogEvent("AdsInter_" + reason);
            // Taken at hand-over and not at closing, so the time the ad is on screen counts
            // towards the interval.
            timeLastShowIntertitial = GetTimeStamp();
            ad_network.ShowInterstitial(ready);
            isAllowShowAppOpenAds = false;
            return;
        }
        if (ad_network != null)
        {
            LogEvent("AdsInterError");
            callback(AdsStatus.NotAvailable);
            return;
        }
        Log.Info("AdsInter null");
        callback(AdsStatus.Completed);
    }

    public void ShowRewardedAd(Action<AdsStatus> callback, string reason)
    {
        RewardAdsCallback = callback;
        // The lambda may dereference ad_network because ShowRewardedKind runs it only after
        // finding the network non-null.
        ShowRewardedKind(callback, reason, ad_network?.IsRewardedAdReady(), NUM_OF_ADS_VIDEO_SHOW, "AdsVideo", name => ad_network!.ShowRewardedVideo(name));
    }

    public void ShowRewardedInterAds(Action<AdsStatus> callback, string reason)
    {
        RewardInterAdsCallback = callback;
        ShowRewardedKind(callback, reason, ad_network?.IsRewardedInterstitialAdReady(), NUM_OF_ADS_VIDEO_INTER_SHOW, "AdsVideoInter",
            name => ad_network!.ShowRewardedInterstitialAd(name));
    }

    public void ShowBannerAd(Action<AdsStatus, int> callback, string reason, AdPosition position)
    {
        BannerAdsCallback = callback;
        Log.Info("ShowBannerAds");
        if (!reachability.IsReachable)
        {
            callback(AdsStatus.NotInternet, 0);
            return;
        }
        if (ad_network == null) return;
        LogEvent("adsBanner_" + reason);
        ad_network.showBanner(position == AdPosition.Top ? "Banner" : "BannerBottom");
    }

    public void HideBannerAd() => ad_network?.hideBanner();

    public void DestroyBannerAd() => ad_network?.destroyBanner("");

    public void ShowNativeAd(string reason)
    {
        Log.Info("ShowNativeAd: " + reason);
        Log.Info("ShowNativeAd: native ads are not shown");
        LogEvent("adsNative_" + reason);
    }

    public bool IsRewardedAdReady() => ad_network?.IsRewardedAdReady() != null;

    public bool IsReachVideoLimit()
    {
        // This query also writes: the first call on a new day zeroes the counter and stores the
        // day. With a limit of 5, a count of 4 gives false and 5 gives true.
        if (Config.Store.GetInt(LAST_WATCHED_VIDEO_TIME, 0) != Today())
        {
            Config.Store.SetInt(WATCHED_VIDEO_TODAY, 0);
            Config.Store.SetInt(LAST_WATCHED_VIDEO_TIME, Today());
        }
        var count = GetWatchRewardAdsNumberToday();
        Log.Info("Number of ads watched: " + count.ToString(CultureInfo.InvariantCulture));
        return count >= LimitedRewardedAdsNo;
    }

    /// <summary>
    /// Reads the counter as stored; the change of day is handled in IsReachVideoLimit and
    /// CountWatchedVideo.
    /// </summary>
    public int GetWatchRewardAdsNumberToday() => Config.Store.GetInt(WATCHED_VIDEO_TODAY, 0);

    public int GetWatchRewardAdsLimited() => LimitedRewardedAdsNo;

    public void ResetLoadingAds() => ad_network?.ResetLoadingAds();

    // ---- engine outcomes (any thread)

    private void OnInterstitialEvent(int status) => isCloseInterstitial = true;

    private void OnRewardedVideoEvent(double amount)
    {
        if (amount > 0)
        {
            // Counted before the flag goes up, so that when Update sees the flag, this reward is
            // already in the count.
            Interlocked.Increment(ref rewardsToCount);
            isRewardedComplete = true;
        }
        else isRewardedCancel = true;
    }

    /// <summary>
    /// Works like the rewarded video handler but leaves rewardsToCount alone, so these rewards do
    /// not use up the daily limit.
    /// </summary>
    private void OnRewardedInterEvent(double amount)
    {
        if (amount > 0) isRewardedInterComplete = true;
        else isRewardedInterCancel = true;
    }

    /// <summary>
    /// Runs on whichever thread raises the event, without waiting for Update; the height loses its
    /// fraction, so 50.9 becomes 50.
    /// </summary>
    private void OnBannerEvent(float height) => BannerAdsCallback?.Invoke(AdsStatus.Completed, (int)height);

    // ---- main thread

    protected override void Update()
    {
        if (isCloseInterstitial)
        {
            // Lowered before the work is done, so an outcome arriving meanwhile raises it again
            // for the next frame instead of being wiped out.
            isCloseInterstitial = false;
            Log.Info("ads onInterstitialEvent parrent");
            AppOpenWait();
            Invoke(nameof(ReportInterstitialCompleted), 0.1f);
        }
        if (isRewardedComplete)
        {
            isRewardedComplete = false;
            // Exchange reads and zeroes the count in one atomic step, so no grant falls between
            // the two. Two grants before this frame are counted as two videos. Counting precedes
            // the callback, which can then ask IsReachVideoLimit and get the new total.
            for (var granted = Interlocked.Exchange(ref rewardsToCount, 0); granted > 0; granted--) CountWatchedVideo();
            Log.Info("unlock item ok");
            AppOpenWait();
            RewardAdsCallback?.Invoke(AdsStatus.Completed);
        }
        if (isRewardedCancel)
        {
            isRewardedCancel = false;
            Log.Info("unlock item false");
            AppOpenWait();
            RewardAdsCallback?.Invoke(AdsStatus.Cancel);
        }
        if (isRewardedInterComplete)
        {
            isRewardedInterComplete = false;
            AppOpenWait();
            RewardInterAdsCallback?.Invoke(AdsStatus.Completed);
        }
        if (isRewardedInterCancel)
        {
            isRewardedInterCancel = false;
            AppOpenWait();
            RewardInterAdsCallback?.Invoke(AdsStatus.Cancel);
        }
    }

    public void OnApplicationPause(bool paused)
    {
        if (ad_network == null)
        {
            ad_network = AdManager.GetInstance();
            return;
        }
        // A pause at 500 and a resume at 499 is one second and shows nothing; a resume at 498
        // reaches the limit of 2.
        if (!paused && isAllowShowAppOpenAds && Math.Abs(GetTimeStamp() - lastTimePause) >= 2)
        {
            LogEvent("AdsAppOpen");
            ad_network.ShowAppOpenAdIfAvailable();
            isAllowShowAppOpenAds = false;
            return;
        }
        // Resumes that fail the test above also get here, and must not overwrite the pause
        // reading.
        if (paused) lastTimePause = GetTimeStamp();
    }

    protected override void Awake()
    {
        state = ServiceState.Current;
        // When the claim fails, the rest of the setup is skipped; Start and OnEnable compare Rules
        // with this and stay out as well.
        if (!ServiceSingleton.Claim(ref state.Rules, this)) return;
        reachability = ServicePlatform.For(GameHost.Current).Reachability;
    }

    protected override void Start()
    {
        if (state.Rules != this) return;
        ad_network = AdManager.GetInstance();
        Subscribe();
        // Starts the interval at launch, so the first interstitial has to wait for it too.
        timeLastShowIntertitial = GetTimeStamp();
        StartRoutine(LoadRemoteValues());
    }

    protected override void OnEnable()
    {
        // Before Start has found the network this does nothing; later it restores the handlers
        // that OnDisable removed.
        if (state.Rules == this && ad_network != null) Subscribe();
    }

    protected override void OnDisable()
    {
        // The events are static and would keep a reference to this component and go on calling it
        // if the handlers stayed attached.
        if (!subscribed) return;
        subscribed = false;
        AdManager.interstitialEvent -= OnInterstitialEvent;
        AdManager.rewardedVideoEvent -= OnRewardedVideoEvent;
        AdManager.bannerEvent -= OnBannerEvent;
        AdManager.rewardedInterEvent -= OnRewardedInterEvent;
    }

    protected override void OnDestroy()
    {
        if (state.Rules == this) state.Rules = null;
    }

    private void Subscribe()
    {
        // A second subscription would run each handler twice and count one reward as two.
        if (subscribed) return;
        subscribed = true;
        AdManager.interstitialEvent += OnInterstitialEvent;
        AdManager.rewardedVideoEvent += OnRewardedVideoEvent;
        AdManager.bannerEvent += OnBannerEvent;
        AdManager.rewardedInterEvent += OnRewardedInterEvent;
    }

    private IEnumerator LoadRemoteValues()
    {
        QuillRemoteConfig? remote;
        while ((remote = QuillRemoteConfig.GetInstance()) == null) yield return new WaitForSeconds(1f);
        // Values fetched before this point are stored at once; otherwise the success event does
        // it.
        if (QuillRemoteConfig.IsFetched) StoreRemoteValues();
        else remote.OnFetchSuccessful += StoreRemoteValues;
    }

    private void StoreRemoteValues()
    {
        var remote = QuillRemoteConfig.GetInstance();
        if (remote == null) return;
        // Written to the store, so the limits also hold in later sessions until another fetch
        // replaces them.
        LimitedRewardedAdsNo = remote.GetIntConfig(Constants.ADS_LIMIT_NO_KEY, Constants.REWARED_ADS_LIMITED);
        DurationShowInterstitial = remote.GetIntConfig(Constants.ADS_SHOW_DUARATION_KEY, Constants.DURATION_INTERTITIAL);
    }

    private void ReportInterstitialCompleted() => InterAdsCallback?.Invoke(AdsStatus.Completed);

    private void AppOpenWait() => Invoke(nameof(AllowAppOpen), 3f);

    private void AllowAppOpen() => isAllowShowAppOpenAds = true;

    private void CountWatchedVideo()
    {
        var today = Today();
        if (Config.Store.GetInt(LAST_WATCHED_VIDEO_TIME, 0) != today)
        {
            Config.Store.SetInt(WATCHED_VIDEO_TODAY, 1);
            Config.Store.SetInt(LAST_WATCHED_VIDEO_TIME, today);
        }
        else Config.Store.SetInt(WATCHED_VIDEO_TODAY, Config.Store.GetInt(WATCHED_VIDEO_TODAY, 0) + 1);
    }

    // Year and day together: the same day number in another year is another day.
    private static int Today() => Config.GetDayOfYear_Int((GameHost.Current?.Clock ?? SystemClock.Instance).Now);

    // Rewarded kinds: no interval; offline or without a loaded ad the caller hears at once.
    private void ShowRewardedKind(Action<AdsStatus> callback, string reason, string? ready, string countKey, string prefix, Action<string> show)
    {
        // Readiness is tested before the connection, so an ad that is already loaded is shown even
        // offline; the connection only decides which refusal the caller hears.
        if (ad_network != null && ready != null)
        {
            CountShow(countKey, prefix + "_at_");
            LogEvent(prefix + "_" + reason);
            show(ready);
            isAllowShowAppOpenAds = false;
            return;
        }
        if (!reachability.IsReachable)
        {
            callback(AdsStatus.NotInternet);
            return;
        }
        if (ad_network != null) LogEvent(prefix + "Error");
        else Log.Info(prefix + "Null");
        callback(AdsStatus.NotAvailable);
    }

    private static void CountShow(string key, params string[] events)
    {
        var c = Config.Store.GetInt(key, 0);
        var n = c + 1;
        // Logs the 1st, 10th, 20th show and so on: a stored 0 gives n = 1 and is logged, 8 gives 9
        // and is not, 9 gives 10 and is. The number is appended to each event name.
        if (c == 0 || n % 10 == 0)
            foreach (var name in events) LogEvent(name + n.ToString(CultureInfo.InvariantCulture));
        Config.Store.SetInt(key, n);
    }

    private static void LogEvent(string name) => QuillAnalytics.GetInstance().LogEvent(name);
}
