/*
 * Forwards static ad calls to the QuillBaseAds rules and turns their status callbacks into events.
 * Each call looks the rules up afresh through Rules(), and handlers are kept in the current
 * ServiceState, so requests and subscriptions need no instance of this component. Subscribe before
 * calling a Show method, because without rules the event is raised before the method returns. The
 * component itself claims the Facade slot in Awake and frees it in OnDestroy.
 */
using Sumtopia.Engine;

namespace Sumtopia.Services.Ads;

/// <summary>
/// The static ad facade screens call with a reason text; outcomes come back only through its events, raised on
/// the main thread. Without the ad rules every request ends at once with its fallback.
/// </summary>
public sealed class QuillAdvertising : Behaviour
{
    private ServiceState state = ServiceState.Current;

    public static QuillBaseAds? QWManager
    {
        // Rules that are destroyed but still held in the state count as absent.
        get => ServiceState.Current.Rules is { IsDestroyed: false } rules ? rules : null;
    }

    public static event Action? RewardedAdCompleted { add => S.Add(ref S.RewardedAdCompleted, value); remove => S.Remove(ref S.RewardedAdCompleted, value); }

    public static event Action? RewardedAdSkipped { add => S.Add(ref S.RewardedAdSkipped, value); remove => S.Remove(ref S.RewardedAdSkipped, value); }

    public static event Action? RewardedInterAdCompleted { add => S.Add(ref S.RewardedInterAdCompleted, value); remove => S.Remove(ref S.RewardedInterAdCompleted, value); }

    public static event Action? RewardedInterAdSkipped { add => S.Add(ref S.RewardedInterAdSkipped, value); remove => S.Remove(ref S.RewardedInterAdSkipped, value); }

    public static event Action? InterstitialAdCompleted { add => S.Add(ref S.InterstitialAdCompleted, value); remove => S.Remove(ref S.InterstitialAdCompleted, value); }

    public static event Action<int>? BannerAdCompleted { add => S.Add(ref S.BannerAdCompleted, value); remove => S.Remove(ref S.BannerAdCompleted, value); }

    public static event Action? OnAdsNoReady { add => S.Add(ref S.OnAdsNoReady, value); remove => S.Remove(ref S.OnAdsNoReady, value); }

    public static event Action? OnNoInternet { add => S.Add(ref S.OnNoInternet, value); remove => S.Remove(ref S.OnNoInternet, value); }

    private static ServiceState S => ServiceState.Current;

    /// <summary>
    /// Before a facade has claimed the slot, the scenes are searched; the result is null when there
    /// is no host.
    /// </summary>
    public static QuillAdvertising? GetInstance() => ServiceState.Current.Facade ?? GameHost.Current?.Scenes.FindObjectOfType<QuillAdvertising>();

    public static void ShowInterstitialAd(string reason)
    {
        if (Rules() is not { } rules)
        {
            S.InterstitialAdCompleted?.Invoke();
            return;
        }
        rules.ShowInterstitialAd(status =>
        {
            if (status != AdsStatus.Completed) Log.Info("***ads Invoke inter Complete");
            // Raised for every status, Cancel and NotInternet included: the event says the
            // interstitial step is over, not that an ad was seen.
            S.InterstitialAdCompleted?.Invoke();
        }, reason);
    }

    public static void ShowRewardedAd(string reason)
    {
        if (Rules() is not { } rules)
        {
            // Ends as skipped, so a reward tied to the completed event is not given.
            S.RewardedAdSkipped?.Invoke();
            return;
        }
        // The events are read when the status arrives, so handlers added after the request are
        // still called.
        rules.ShowRewardedAd(status => Report(status, S.RewardedAdCompleted, S.RewardedAdSkipped), reason);
    }

    public static void ShowRewardedInterAd(string reason)
    {
        if (Rules() is not { } rules)
        {
            S.RewardedInterAdSkipped?.Invoke();
            return;
        }
        rules.ShowRewardedInterAds(status => Report(status, S.RewardedInterAdCompleted, S.RewardedInterAdSkipped), reason);
    }

    public static void ShowBannerAd(string reason, AdPosition adPosition)
    {
        if (Rules() is not { } rules)
        {
            // Height 0 tells the listener that no banner takes up space.
            S.BannerAdCompleted?.Invoke(0);
            return;
        }
        rules.ShowBannerAd((_, height) => S.BannerAdCompleted?.Invoke(height), reason, adPosition);
    }

    public static void HideBannerAd(string reason) => Rules()?.HideBannerAd();

    public static void DestroyBannerAd(string reason) => Rules()?.DestroyBannerAd();

    /// <summary>
    /// True without rules, unlike the interstitial check: the caller may go on to ShowRewardedAd,
    /// which then raises the skipped event.
    /// </summary>
    public static bool IsRewardedAdReady() => Rules() is not { } rules || rules.IsRewardedAdReady();

    public static bool IsInterstitialAdReady() => Rules() is { } rules && rules.IsInterstitialAdReady;

    public static void ShowNativeAd(string reason) => Rules()?.ShowNativeAd(reason);

    public static bool IsReachVideoLimit() => Rules()?.IsReachVideoLimit() ?? false;

    public static float DurationShowInterstitial
    {
        get => Rules()?.DurationShowInterstitial ?? Constants.DURATION_INTERTITIAL;
        set
        {
            // Without rules the new value is dropped, and the getter keeps giving the constant.
            if (Rules() is { } rules) rules.DurationShowInterstitial = value;
        }
    }

    public void ResetLoadingAds() => Rules()?.ResetLoadingAds();

    public int GetWatchRewardAdsNumberToday() => Rules()?.GetWatchRewardAdsNumberToday() ?? 0;

    public int GetWatchRewardAdsLimited() => Rules()?.GetWatchRewardAdsLimited() ?? Constants.REWARED_ADS_LIMITED;

    protected override void Awake()
    {
        // Kept so that OnDestroy clears the slot in the same state it was claimed in, even if
        // Current has changed since.
        state = ServiceState.Current;
        ServiceSingleton.Claim(ref state.Facade, this);
    }

    protected override void OnDestroy()
    {
        // A component that does not hold the slot must leave the holder in place.
        if (state.Facade == this) state.Facade = null;
    }

    // The facade finds the rules on demand, so a request made before they start still reaches them once they exist.
    private static QuillBaseAds? Rules() => QWManager ?? QuillBaseAds.GetInstance();

    /// <summary>
    /// Raises at most one event. NotInternet, for example, raises only OnNoInternet, neither
    /// completed nor skipped, so a waiting screen must listen to all four outcomes. The last two
    /// events are shared by both rewarded kinds and don't tell which request failed.
    /// </summary>
    private static void Report(AdsStatus status, Action? completed, Action? skipped)
    {
        switch (status)
        {
            case AdsStatus.Completed: completed?.Invoke(); break;
            case AdsStatus.Cancel: skipped?.Invoke(); break;
            case AdsStatus.NotAvailable: S.OnAdsNoReady?.Invoke(); break;
            case AdsStatus.NotInternet: S.OnNoInternet?.Invoke(); break;
        }
    }
}
