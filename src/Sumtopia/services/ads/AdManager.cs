/*
 * Keeps a small stock of loaded ads per format and shows them by name or by first available. Awake
 * claims the single slot and finds the network, Start reads the units and initialises the network,
 * and the completion callback starts a routine that calls LoadPass every few seconds. Loaded ads
 * enter per-format tables on the main thread; showing a full-screen ad takes it out, which makes
 * the next passes request a replacement. Outcomes reach listeners through the delegates in
 * ServiceState, often on the network's thread.
 */
using System.Collections;
using System.Globalization;
using Sumtopia.Engine;
using Sumtopia.Platform.Ads;

namespace Sumtopia.Services.Ads;

/// <summary>
/// The only part of the game that talks to the advertising service: filters the shipped units, initialises the
/// service for a child-directed app, loads every missing format in the background and shows ads on request.
/// Service callbacks arrive on the network's thread; their table changes are handed to the main thread.
/// </summary>
public sealed class AdManager : Behaviour
{
    public const float AdDelayToLoad = 1.5f;
    /// <summary>
    /// Least time between request rounds of one full-screen format, in unscaled seconds. Passes
    /// come about 3 s apart, so a missing ad is asked for at roughly every second pass.
    /// </summary>
    public const float AdLoadingInterval = 6f;
    public const float AdCheckingInterval = 3f;
    public const float BannerLoadingInterval = 9f;
    public const string DisplayName = "AdsEngine";

    private ServiceState state = ServiceState.Current;

    /// <summary>
    /// Insertion order matters in these tables: the lookups without a name return the first usable
    /// entry. They are not locked, so changes belong on the main thread.
    /// </summary>
    private readonly OrderedDictionary<string, IBannerView> banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Tells whether a created banner has content; a missing name counts as not loaded.
    /// </summary>
    private readonly Dictionary<string, bool> bannerLoaded = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, IFullScreenAd> interstitials = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, IFullScreenAd> rewardeds = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, IFullScreenAd> rewardedInters = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value means the name is registered but no ad is held for it.
    /// </summary>
    private readonly OrderedDictionary<string, IFullScreenAd?> appOpens = new(StringComparer.Ordinal);

    private ServicePlatform platform = null!;
    private IAdNetwork? network;
    private MainThreadContext? mainThread;
    private bool is_designed_for_families;
    private volatile bool is_init_ads;
    private List<Ads> adsInUse = [];
    private Routine? loader;
    /// <summary>
    /// Written by ad callbacks and read elsewhere, hence volatile. It holds 1 once the rewarded
    /// interstitial being shown has granted its reward, otherwise 0.
    /// </summary>
    private volatile int _rewarded_value;
    private volatile bool isShowingAd;

    /// <summary>
    /// Unscaled times of the last request round per format. They start at 0, so a pass at 5 s
    /// requests no interstitial (5 is below 6) and one at 8 s does.
    /// </summary>
    private double lastBannerRequest, lastInterRequest, lastRewardedRequest, lastRewardedInterRequest, lastAppOpenRequest;
    /// <summary>
    /// Set during a pass and turned into a timestamp at its end, so that several units of one
    /// format can be requested in the same pass.
    /// </summary>
    private bool bannerMarked, interMarked, rewardedMarked, appOpenMarked;

    // The rules listen for a banner height, but the service never reports one.
    public static event Action<float>? bannerEvent
    {
        add => ServiceState.Current.Add(ref ServiceState.Current.BannerEvent, value);
        remove => ServiceState.Current.Remove(ref ServiceState.Current.BannerEvent, value);
    }

    /// <summary>
    /// Subscribing goes through the state's lock, because combining delegates is a read followed by
    /// a write and two threads could otherwise lose a handler. The host running at that moment
    /// decides whose list is changed.
    /// </summary>
    public static event Action<int>? interstitialEvent
    {
        add => ServiceState.Current.Add(ref ServiceState.Current.InterstitialEvent, value);
        remove => ServiceState.Current.Remove(ref ServiceState.Current.InterstitialEvent, value);
    }

    public static event Action<double>? rewardedVideoEvent
    {
        add => ServiceState.Current.Add(ref ServiceState.Current.RewardedVideoEvent, value);
        remove => ServiceState.Current.Remove(ref ServiceState.Current.RewardedVideoEvent, value);
    }

    public static event Action<double>? rewardedInterEvent
    {
        add => ServiceState.Current.Add(ref ServiceState.Current.RewardedInterEvent, value);
        remove => ServiceState.Current.Remove(ref ServiceState.Current.RewardedInterEvent, value);
    }

    /// <summary>
    /// Showing or destroying an ad does not clear these references, so a non-null value does not
    /// prove that an ad can be shown.
    /// </summary>
    public IBannerView? LastBanner { get; private set; }
    public IFullScreenAd? LastInterstitial { get; private set; }
    public IFullScreenAd? LastRewarded { get; private set; }
    public IFullScreenAd? LastRewardedInterstitial { get; private set; }
    public IFullScreenAd? LastAppOpen { get; private set; }

    public bool Initialize => is_init_ads;

    public bool IsShowingAppOpenAd => isShowingAd;

    public IReadOnlyList<Ads> AdsInUse => adsInUse;

    /// <summary>
    /// A change before initialisation is only stored, since OnInitializationComplete sends the
    /// configuration with the value current by then; a later change is sent at once.
    /// </summary>
    public bool IsDesignedForFamilies
    {
        get => is_designed_for_families;
        set
        {
            if (value == is_designed_for_families) return;
            is_designed_for_families = value;
            if (is_init_ads) SetRequestConfig();
        }
    }

    public static AdManager? GetInstance() => ServiceState.Current.Ads ?? GameHost.Current?.Scenes.FindObjectOfType<AdManager>();

    /// <summary>
    /// Recomputes the families flag from the audience age: 8 is below 13, so it becomes true. Held
    /// ads are not touched.
    /// </summary>
    public void ResetLoadingAds() => IsDesignedForFamilies = Constants.getAge() < 13;

    /// <summary>
    /// Names are matched exactly, case included, and the first match wins; null means no such unit
    /// is in use.
    /// </summary>
    public Ads? GetAdsByName(string name)
    {
        foreach (var ad in adsInUse)
            if (ad.name == name) return ad;
        return null;
    }

    /// <summary>
    /// The unit's families flag must equal the current one, and a low-memory device accepts only
    /// units marked for it. With 2000 MB an unmarked unit is refused; at exactly 2500 MB the device
    /// no longer counts as low.
    /// </summary>
    public bool CheckAdValid(Ads ad) =>
        ad.is_designed_for_families == is_designed_for_families
        && (!Constants.IsDeviceLowMemory(platform.SystemMemoryMb()) || ad.IsForDeviceLowMemory);

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.AddRange(Constants.AD_KEWORDS);
        return request;
    }

    public void SetRequestConfig() =>
        network?.SetRequestConfiguration(new AdRequestConfiguration(is_designed_for_families, AdBuildSettings.TestDeviceIds));

    // ---- banners

    public void RequestBanner(string name)
    {
        if (!is_init_ads || network == null) return;
        var unit = GetAdsByName(name);
        if (unit == null)
        {
            Log.Error("Ads with name " + name + "Not found");
            return;
        }
        // One view is kept per name. When it has content nothing is requested; otherwise the same
        // view is loaded again, so its handlers are not attached twice.
        if (banners.TryGetValue(name, out var existing))
        {
            LastBanner = existing;
            if (bannerLoaded.GetValueOrDefault(name)) return;
            existing.Load(CreateAdRequest());
            existing.Hide();
            bannerLoaded[name] = false;
            return;
        }
        Log.Info("ads show banner");
        CreateBanner(unit);
    }

    // Apart from RequestBanner so that its steady path (banner already loaded) builds no closure.
    private void CreateBanner(Ads unit)
    {
        var name = unit.name;
        var banner = network!.CreateBanner(unit.id, unit.position == 1 ? AdBannerPosition.Bottom : AdBannerPosition.Top);
        // Handlers are attached before Load so that an early answer is not missed.
        banner.Loaded += response =>
        {
            Log.Info("Banner view loaded an ad with response : " + response);
            // The answer may arrive on the network's thread, so the table change is handed over.
            OnMain(() => bannerLoaded[name] = true);
        };
        banner.LoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        banner.Paid += value => Log.Info(Paid("Banner view", value));
        banner.Impression += () => Log.Info("Banner view recorded an impression.");
        banner.Clicked += () => Log.Info("Banner view was clicked.");
        banner.Load(CreateAdRequest());
        // Hidden straight after the request, so a banner appears only when showBanner asks for it.
        banner.Hide();
        banners[name] = banner;
        bannerLoaded[name] = false;
        LastBanner = banner;
    }

    /// <summary>
    /// Walks the banners in creation order and shows the first one with content, so one call shows
    /// at most one banner.
    /// </summary>
    public void showBanner(string name)
    {
        foreach (var (key, banner) in banners)
        {
            if (!bannerLoaded.GetValueOrDefault(key)) continue;
            banner.Show();
            Log.Info("**ads Banner is showing.");
            return;
        }
        Log.Info("**ads Banner is not requested yet, maybe wrong name.");
    }

    public void hideBanner()
    {
        foreach (var banner in banners.Values) banner.Hide();
    }

    /// <summary>
    /// Only hides: the views and their loaded flags stay, so a later showBanner needs no new
    /// request.
    /// </summary>
    public void destroyBanner(string name) => hideBanner();

    public string? IsBannerAdReady()
    {
        foreach (var (key, _) in banners)
            if (bannerLoaded.GetValueOrDefault(key)) return key;
        return null;
    }

    // ---- interstitials

    public void RequestInterstitial(Ads unit)
    {
        // A showable ad already held makes a new request needless; an unusable one has just been
        // destroyed, and loading goes on.
        if (DropUnusable(interstitials, unit.name)) return;
        Log.Info("Loading interstitial ad.");
        Load(AdFormat.Interstitial, unit, interstitials, "Interstitial", ad =>
        {
            ad.Closed += () =>
            {
                Log.Info("Interstitial ad full screen content closed & Destroy.");
                // Closing and failing to open both report 0, so a listener can continue the game
                // in either case. This runs on the thread that raised the ad's event.
                state.InterstitialEvent?.Invoke(0);
                ad.Destroy();
            };
            ad.FailedToOpen += error =>
            {
                Log.Error("Interstitial ad failed to open full screen content with error : " + error);
                state.InterstitialEvent?.Invoke(0);
            };
            AttachLogs(ad, "Interstitial ad", closedLine: false);
        });
    }

    /// <summary>
    /// Neither early return raises an event, so a caller that waits for the outcome has to check
    /// readiness first. An ad that is not ready stays in the table until RequestInterstitial drops
    /// it.
    /// </summary>
    public void ShowInterstitial(string name)
    {
        if (!interstitials.TryGetValue(name, out var ad))
        {
            Log.Error("ads Interstitial is not requested yet, maybe wrong name.");
            return;
        }
        if (!ad.CanShowAd())
        {
            Log.Info("ads Interstitial is not ready yet.");
            return;
        }
        // Taken out before showing, so the same ad cannot be shown twice and the loader sees the
        // name as missing.
        interstitials.Remove(name);
        ad.Show();
    }

    public bool IsInterstitialAdReady(string name) => interstitials.TryGetValue(name, out var ad) && ad.CanShowAd();

    public string? IsInterstitialAdReady() => FirstShowable(interstitials);

    // ---- rewarded

    public void LoadRewardedAd(Ads unit)
    {
        if (DropUnusable(rewardeds, unit.name)) return;
        Load(AdFormat.Rewarded, unit, rewardeds, "Rewarded", ad =>
        {
            ad.Closed += () =>
            {
                Log.Info("Rewarded ad full screen content closed.");
                // Closing reports 0 even after a reward was granted. A watched ad worth 10
                // therefore raises the event with 10 for the reward and with 0 for the close, and
                // listeners must cope with both.
                state.RewardedVideoEvent?.Invoke(0);
                ad.Destroy();
            };
            ad.FailedToOpen += error =>
            {
                Log.Error("Rewarded ad failed to open full screen content with error : " + error);
                ad.Destroy();
                state.RewardedVideoEvent?.Invoke(0);
            };
            AttachLogs(ad, "Rewarded ad", closedLine: false);
        });
    }

    /// <summary>
    /// Every path that cannot show an ad raises the event with 0, so a waiting caller still gets an
    /// answer. Those calls run on the caller's own thread.
    /// </summary>
    public void ShowRewardedVideo(string name)
    {
        if (!is_init_ads)
        {
            state.RewardedVideoEvent?.Invoke(0);
            return;
        }
        if (!rewardeds.TryGetValue(name, out var ad))
        {
            state.RewardedVideoEvent?.Invoke(0);
            Log.Error("ads Rewarded is not found, maybe wrong name.");
            return;
        }
        // Removed before the check because the ad is used up either way: it is destroyed when
        // unusable and shown otherwise.
        rewardeds.Remove(name);
        if (!ad.CanShowAd())
        {
            ad.Destroy();
            state.RewardedVideoEvent?.Invoke(0);
            Log.Info("ads Rewarded is not ready yet.");
            return;
        }
        ad.Show(reward =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
            state.RewardedVideoEvent?.Invoke(reward.Amount);
        });
    }

    public bool IsRewardedAdReady(string name) => rewardeds.TryGetValue(name, out var ad) && ad.CanShowAd();

    public string? IsRewardedAdReady() => FirstShowable(rewardeds);

    // ---- rewarded interstitials

    public void LoadRewardedInterstitialAd(Ads unit)
    {
        // Any held ad blocks a new request, usable or not; LoadPass removes expired ones before it
        // calls this.
        if (rewardedInters.ContainsKey(unit.name) || network == null) return;
        network.Load(AdFormat.RewardedInterstitial, unit.id, CreateAdRequest(), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Info("Rewarded Interstitial ad load failed with error: " + error);
                return;
            }
            ad.Closed += () =>
            {
                Log.Info("Rewarded interstitial ad full screen content closed.");
                ad.Destroy();
                // The outcome is reported on closing, as 1 or 0 and not as the amount: a reward of
                // 10 arrives as 1, and closing without a reward as 0.
                state.RewardedInterEvent?.Invoke(_rewarded_value);
            };
            ad.FailedToOpen += error2 =>
            {
                Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error2);
                ad.Destroy();
                state.RewardedInterEvent?.Invoke(0);
            };
            AttachLogs(ad, "Rewarded interstitial ad", closedLine: false);
            OnMain(() =>
            {
                LastRewardedInterstitial = ad;
                Hold(rewardedInters, unit.name, ad);
            });
        });
    }

    public void ShowRewardedInterstitialAd(string name)
    {
        if (!rewardedInters.TryGetValue(name, out var ad))
        {
            state.RewardedInterEvent?.Invoke(0);
            Log.Error("ads Rewarded Interstitial is not found, maybe wrong name.");
            return;
        }
        LastRewardedInterstitial = ad;
        // Cleared before each show, or a reward from the previous ad would be reported for this
        // one.
        _rewarded_value = 0;
        rewardedInters.Remove(name);
        ad.Show(reward =>
        {
            Log.Info("Rewarded interstitial ad rewarded : " + reward.Amount.ToString(CultureInfo.InvariantCulture));
            _rewarded_value = 1;
        });
    }

    /// <summary>
    /// Tests only that an ad is held. Expired ads are weeded out by LoadPass, so the answer can lag
    /// by one checking interval.
    /// </summary>
    public bool IsRewardedInterstitialAdReady(string name) => rewardedInters.ContainsKey(name);

    public string? IsRewardedInterstitialAdReady() => rewardedInters.Count > 0 ? rewardedInters.GetAt(0).Key : null;

    // ---- app-open

    public void RequestAndLoadAppOpenAd(Ads unit)
    {
        // No readiness test is made here; LoadPass requests only when no ad is held for the name.
        if (network == null) return;
        network.Load(AdFormat.AppOpen, unit.id, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                Log.Error("App open ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
                return;
            }
            // Between opening and closing this flag makes ShowAppOpenAdIfAvailable return at once,
            // so two app-open ads do not overlap.
            ad.Opened += () => isShowingAd = true;
            ad.Closed += () =>
            {
                ad.Destroy();
                isShowingAd = false;
            };
            AttachLogs(ad, "App open ad", closedLine: true);
            OnMain(() =>
            {
                LastAppOpen = ad;
                AddOrUpdateAppOpen(appOpens, unit.name, ad);
            });
        });
    }

    /// <summary>
    /// An unknown name is added even with a null ad, which registers it. For a known name null
    /// changes nothing, and a different ad replaces the held one, which is destroyed.
    /// </summary>
    public void AddOrUpdateAppOpen(OrderedDictionary<string, IFullScreenAd?> table, string key, IFullScreenAd? ad)
    {
        if (!table.TryGetValue(key, out var held))
        {
            table.Add(key, ad);
            return;
        }
        if (ad == null) return;
        if (held != null && held != ad) held.Destroy();
        table[key] = ad;
    }

    /// <summary>
    /// Hands the ad over to the caller: its entry becomes null while the name stays, so the ad is
    /// not returned again and the loader can request another.
    /// </summary>
    public IFullScreenAd? GetAppOpenAdReady()
    {
        for (var i = 0; i < appOpens.Count; i++)
        {
            var (key, ad) = appOpens.GetAt(i);
            if (ad == null || !ad.CanShowAd()) continue;
            appOpens[key] = null;
            Log.Info("*** appOpen available");
            return ad;
        }
        return null;
    }

    public void ShowAppOpenAdIfAvailable()
    {
        if (isShowingAd) return;
        var ad = GetAppOpenAdReady();
        if (ad == null)
        {
            Log.Info("*** appOpen not available");
            return;
        }
        if (!ad.CanShowAd()) return;
        ad.Show();
        Log.Info("*** appOpen show");
    }

    public bool IsAppOpenAvailable(string name) => appOpens.TryGetValue(name, out var ad) && ad != null;

    // ---- loader

    public IEnumerator CRAutoLoadDefaultAds(float delay)
    {
        // Real-time waits keep loading going while game time is slowed or stopped. Initialisation
        // is then polled every half second, and the endless loop runs until the routine is
        // stopped.
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        var poll = new WaitForSecondsRealtime(0.5f);
        while (!is_init_ads) yield return poll;
        Log.Info("Ad Initialization complete222222");
        var wait = new WaitForSecondsRealtime(AdCheckingInterval);
        while (true)
        {
            LoadPass(Time.UnscaledTimeAsDouble);
            yield return wait;
        }
    }

    /// <summary>One pass of the loader over the units in use, at unscaled time <paramref name="now"/>.</summary>
    public void LoadPass(double now)
    {
        // A unit whose type matches no case is ignored.
        foreach (var unit in adsInUse)
        {
            switch (unit.type)
            {
                case "Banner":
                    // The interval applies to banners that already have content too; for those
                    // RequestBanner only updates LastBanner.
                    if (CheckAdValid(unit) && now - lastBannerRequest >= BannerLoadingInterval)
                    {
                        RequestBanner(unit.name);
                        bannerMarked = true;
                    }
                    break;
                case "Interstitial":
                    // Requested only when nothing showable is held, the unit suits this device and
                    // audience, and the format's interval has passed.
                    if (!IsInterstitialAdReady(unit.name) && CheckAdValid(unit) && now - lastInterRequest >= AdLoadingInterval)
                    {
                        RequestInterstitial(unit);
                        interMarked = true;
                    }
                    break;
                case "Rewarded":
                    if (!IsRewardedAdReady(unit.name) && CheckAdValid(unit) && now - lastRewardedRequest >= AdLoadingInterval)
                    {
                        LoadRewardedAd(unit);
                        rewardedMarked = true;
                    }
                    break;
                case "RewardedInterstitialAd":
                    // A held one that ran out of time is destroyed so that it is loaded again.
                    if (rewardedInters.TryGetValue(unit.name, out var heldInter) && !heldInter.CanShowAd())
                    {
                        rewardedInters.Remove(unit.name);
                        heldInter.Destroy();
                    }
                    if (!rewardedInters.ContainsKey(unit.name) && CheckAdValid(unit) && now - lastRewardedInterRequest >= AdLoadingInterval)
                    {
                        LoadRewardedInterstitialAd(unit);
                        // Stamped at once, unlike the other formats, so one pass requests at most
                        // one unit. With two missing units at 12 s the first is requested, and the
                        // second sees 0 s elapsed and waits until at least 18 s.
                        lastRewardedInterRequest = now;
                    }
                    break;
                case "AppOpen":
                    // An expired ad is destroyed and its entry set to null, which makes the
                    // availability test below ask for a new one.
                    if (appOpens.TryGetValue(unit.name, out var heldOpen) && heldOpen != null && !heldOpen.CanShowAd())
                    {
                        appOpens[unit.name] = null;
                        heldOpen.Destroy();
                    }
                    if (!IsAppOpenAvailable(unit.name) && CheckAdValid(unit) && now - lastAppOpenRequest >= AdLoadingInterval)
                    {
                        if (!appOpens.ContainsKey(unit.name)) appOpens.Add(unit.name, null);
                        RequestAndLoadAppOpenAd(unit);
                        appOpenMarked = true;
                    }
                    break;
            }
        }
        // Stamping after the loop lets every missing unit of a format share one round: two
        // interstitials are both requested at 12 s, and the next round comes at 18 s or later.
        if (bannerMarked) (bannerMarked, lastBannerRequest) = (false, now);
        if (interMarked) (interMarked, lastInterRequest) = (false, now);
        if (rewardedMarked) (rewardedMarked, lastRewardedRequest) = (false, now);
        if (appOpenMarked) (appOpenMarked, lastAppOpenRequest) = (false, now);
    }

    /// <summary>
    /// Covers the interstitial and rewarded tables. Emptying them means a later pass finds those
    /// names missing and requests them again.
    /// </summary>
    public void DestroyAllAds()
    {
        foreach (var table in new[] { interstitials, rewardeds })
        {
            foreach (var ad in table.Values)
                if (ad.CanShowAd()) ad.Destroy();
            table.Clear();
        }
    }

    protected override void Awake()
    {
        // Read again here so that this component and its later callbacks keep to the host that is
        // running when it wakes.
        state = ServiceState.Current;
        if (!ServiceSingleton.Claim(ref state.Ads, this)) return;
        Node.Name = DisplayName;
        platform = ServicePlatform.For(GameHost.Current);
        network = platform.AdNetwork;
        mainThread = GameHost.Current?.MainThreadContext;
    }

    protected override void Start()
    {
        if (state.Ads != this) return;
        is_designed_for_families = Constants.getAge() < 13;
        adsInUse = AdUnits.Load(platform.AdUnitsResource);
        // Without a network initialisation never completes, so is_init_ads stays false and the
        // loader routine is not started from here.
        if (network == null) return;
        network.Initialize(() => OnMain(OnInitializationComplete));
    }

    protected override void OnDestroy()
    {
        // A rejected copy holds no claim, so it must not clear the slot of the one in use.
        if (state.Ads != this) return;
        DestroyAllAds();
        state.Ads = null;
    }

    private void OnInitializationComplete()
    {
        Log.Info("Ad Initialization complete");
        is_init_ads = true;
        SetRequestConfig();
        // The loader check keeps a repeated completion from starting a second loop, and the
        // destroyed check covers an answer that arrives after this component is gone.
        if (loader == null && !IsDestroyed) loader = StartRoutine(CRAutoLoadDefaultAds(AdDelayToLoad));
    }

    /// <summary>
    /// Shared by interstitial and rewarded requests. The answer is checked and its handlers
    /// attached on the thread that delivers it; only afterwards is the ad put in the table on the
    /// main thread, so no ad can be shown without its handlers.
    /// </summary>
    private void Load(AdFormat format, Ads unit, OrderedDictionary<string, IFullScreenAd> table, string phrase, Action<IFullScreenAd> attach)
    {
        if (network == null) return;
        network.Load(format, unit.id, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                Log.Error(phrase + " ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                Log.Error("Unexpected error: " + phrase + " load event fired with null ad and null error.");
                return;
            }
            Log.Info(phrase + " ad loaded with response : " + ad.ResponseInfo);
            attach(ad);
            OnMain(() =>
            {
                // Only the interstitial and rewarded requests come through here, so any other
                // format means rewarded.
                if (format == AdFormat.Interstitial) LastInterstitial = ad;
                else LastRewarded = ad;
                Hold(table, unit.name, ad);
            });
        });
    }

    /// <summary>A result for a name already held replaces the older ad, which is destroyed.</summary>
    private static void Hold(OrderedDictionary<string, IFullScreenAd> table, string name, IFullScreenAd ad)
    {
        // The comparison prevents destroying an ad that is delivered again under its own name.
        if (table.TryGetValue(name, out var older) && older != ad) older.Destroy();
        table[name] = ad;
    }

    /// <summary>True when a showable ad is held; a held one that cannot be shown is destroyed and dropped.</summary>
    private static bool DropUnusable(OrderedDictionary<string, IFullScreenAd> table, string name)
    {
        if (!table.TryGetValue(name, out var held)) return false;
        if (held.CanShowAd()) return true;
        table.Remove(name);
        held.Destroy();
        return false;
    }

    private static string? FirstShowable(OrderedDictionary<string, IFullScreenAd> table)
    {
        // Unusable entries are skipped but left in place; removing them is the job of the request
        // methods.
        for (var i = 0; i < table.Count; i++)
        {
            var (key, ad) = table.GetAt(i);
            if (ad.CanShowAd()) return key;
        }
        return null;
    }

    /// <summary>
    /// The close and failure lines are added only for app-open ads; the other formats already log
    /// both in handlers of their own.
    /// </summary>
    private static void AttachLogs(IFullScreenAd ad, string phrase, bool closedLine)
    {
        ad.Paid += value => Log.Info(Paid(phrase, value));
        ad.Impression += () => Log.Info(phrase + " recorded an impression.");
        ad.Clicked += () => Log.Info(phrase + " was clicked.");
        ad.Opened += () => Log.Info(phrase + " full screen content opened.");
        if (closedLine) ad.Closed += () => Log.Info(phrase + " full screen content closed.");
        if (closedLine) ad.FailedToOpen += error => Log.Error(phrase + " failed to open full screen content with error : " + error);
    }

    private static string Paid(string phrase, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} paid {1} {2}.", phrase, value.ValueMicros, value.CurrencyCode);

    /// <summary>
    /// Posted work runs later, so callers cannot rely on the table having changed when this
    /// returns. Without a main-thread context the action runs at once on the calling thread.
    /// </summary>
    private void OnMain(Action action)
    {
        if (mainThread == null) action();
        else mainThread.Post(_ => action(), null);
    }
}
