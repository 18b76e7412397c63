using Sumtopia.Engine;

namespace Sumtopia.Services.Ads;

/// <summary>
/// The static ad facade screens call with a reason text; outcomes come back only through its events, raised on
/// the main thread. Without the ad rules every request ends at once with its fallback.
/// </summary>
public sealed class QuillAdvertising : Behaviour
{
    private static QuillAdvertising? instance;

    public static QuillBaseAds? QWManager { get; private set; }

    public static event Action? RewardedAdCompleted;
    public static event Action? RewardedAdSkipped;
    public static event Action? RewardedInterAdCompleted;
    public static event Action? RewardedInterAdSkipped;
    public static event Action? InterstitialAdCompleted;
    public static event Action<int>? BannerAdCompleted;
    public static event Action? OnAdsNoReady;
    public static event Action? OnNoInternet;

    public static QuillAdvertising? GetInstance() => instance ?? GameHost.Current?.Scenes.FindObjectOfType<QuillAdvertising>();

    public static void ShowInterstitialAd(string reason)
    {
        if (Rules() is not { } rules)
        {
            InterstitialAdCompleted?.Invoke();
            return;
        }
        rules.ShowInterstitialAd(status =>
        {
            if (status != AdsStatus.Completed) Log.Info("***ads Invoke inter Complete");
            InterstitialAdCompleted?.Invoke();
        }, reason);
    }

    public static void ShowRewardedAd(string reason)
    {
        if (Rules() is not { } rules)
        {
            RewardedAdSkipped?.Invoke();
            return;
        }
        rules.ShowRewardedAd(status => Report(status, RewardedAdCompleted, RewardedAdSkipped), reason);
    }

    public static void ShowRewardedInterAd(string reason)
    {
        if (Rules() is not { } rules)
        {
            RewardedInterAdSkipped?.Invoke();
            return;
        }
        rules.ShowRewardedInterAds(status => Report(status, RewardedInterAdCompleted, RewardedInterAdSkipped), reason);
    }

    public static void ShowBannerAd(string reason, AdPosition adPosition)
    {
        if (Rules() is not { } rules)
        {
            BannerAdCompleted?.Invoke(0);
            return;
        }
        rules.ShowBannerAd((_, height) => BannerAdCompleted?.Invoke(height), reason, adPosition);
    }

    public static void HideBannerAd(string reason) => Rules()?.HideBannerAd();

    public static void DestroyBannerAd(string reason) => Rules()?.DestroyBannerAd();

    public static bool IsRewardedAdReady() => Rules() is not { } rules || rules.IsRewardedAdReady();

    public static bool IsInterstitialAdReady() => Rules() is { } rules && rules.IsInterstitialAdReady;

    public static void ShowNativeAd(string reason) => Rules()?.ShowNativeAd(reason);

    public static bool IsReachVideoLimit() => Rules()?.IsReachVideoLimit() ?? false;

    public static float DurationShowInterstitial
    {
        get => Rules()?.DurationShowInterstitial ?? Constants.DURATION_INTERTITIAL;
        set
        {
            if (Rules() is { } rules) rules.DurationShowInterstitial = value;
        }
    }

    public void ResetLoadingAds() => Rules()?.ResetLoadingAds();

    public int GetWatchRewardAdsNumberToday() => Rules()?.GetWatchRewardAdsNumberToday() ?? 0;

    public int GetWatchRewardAdsLimited() => Rules()?.GetWatchRewardAdsLimited() ?? Constants.REWARED_ADS_LIMITED;

    internal static void ResetStatics()
    {
        instance = null;
        QWManager = null;
        RewardedAdCompleted = RewardedAdSkipped = RewardedInterAdCompleted = RewardedInterAdSkipped = InterstitialAdCompleted = null;
        OnAdsNoReady = OnNoInternet = null;
        BannerAdCompleted = null;
    }

    protected override void Awake() => ServiceSingleton.Claim(ref instance, this);

    protected override void Start()
    {
        if (instance == this) QWManager ??= QuillBaseAds.GetInstance();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        QWManager = null;
    }

    private static QuillBaseAds? Rules()
    {
        if (QWManager is { IsDestroyed: false } rules) return rules;
        return QWManager = QuillBaseAds.GetInstance();
    }

    private static void Report(AdsStatus status, Action? completed, Action? skipped)
    {
        switch (status)
        {
            case AdsStatus.Completed: completed?.Invoke(); break;
            case AdsStatus.Cancel: skipped?.Invoke(); break;
            case AdsStatus.NotAvailable: OnAdsNoReady?.Invoke(); break;
            case AdsStatus.NotInternet: OnNoInternet?.Invoke(); break;
        }
    }
}
