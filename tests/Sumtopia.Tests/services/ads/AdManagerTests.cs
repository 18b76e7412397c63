/*
 * Drives AdManager inside a headless game with a simulated ad network and checks what it requests,
 * holds, shows and destroys. A typical test steps the game to a loader pass, calls ReleaseLoads so
 * the waiting requests are answered, shows an ad, and uses Act to play the user's part. Results
 * are read from the network's own records, the captured log lines and EngineEvents, which notes
 * each report and its thread. The Show methods report through static events, so a recorder has to
 * be in place before the call it observes.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.Ads;
using Sumtopia.Services.Ads;
using Sumtopia.Tests.Support;
using AdUnit = Sumtopia.Services.Ads.Ads;

namespace Sumtopia.Tests.Services.Ads;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// share process-wide state, such as Time.TimeScale, the AdManager instance and its static events.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class AdManagerTests
{
    // The loader starts 1.5 s after the service's start (about 0.07 s) and passes every 3 s: 1.57, 4.57, 7.57, 10.57, 13.57.
    private const float FirstFullScreenPass = 7.65f;
    /// <summary>
    /// Both limits sit 0.08 s after a pass. The pass at 4.57 is under six seconds, so 7.57 is the
    /// first to request full-screen ads; 7.57 is under nine, so banners wait for 10.57.
    /// </summary>
    private const float FirstBannerPass = 10.65f;

    /// <summary>
    /// Looked up on each use, so it follows the game of the running test; read it after that game
    /// has started.
    /// </summary>
    private static AdManager Engine => AdManager.GetInstance()!;

    [Fact]
    public void nothing_is_requested_before_six_seconds_and_no_banner_before_nine()
    {
        using var services = new ServiceGame().Start().Ready();

        // At 7.45 s the passes at 1.57 and 4.57 are over and the next is still 0.12 s away, so a
        // count of zero shows that both passes held back.
        services.StepTo(FirstFullScreenPass - 0.2f);
        Assert.Equal(0, services.Network.RequestCount);

        services.StepTo(FirstFullScreenPass);
        Assert.Equal(
            [(AdFormat.Interstitial, "sim-interstitial"), (AdFormat.Rewarded, "sim-rewarded"), (AdFormat.RewardedInterstitial, "sim-rewarded-interstitial"), (AdFormat.AppOpen, "sim-app-open")],
            services.Network.Requests().Select(r => (r.Format, r.UnitId)));

        services.StepTo(FirstBannerPass);
        var banners = services.Network.Requests().Where(r => r.Format == AdFormat.Banner).Select(r => r.UnitId);
        Assert.Equal(["sim-banner-top", "sim-banner-bottom"], banners);
        Assert.Equal([AdBannerPosition.Top, AdBannerPosition.Bottom], services.Network.Banners.Select(b => b.Position));
    }

    [Fact]
    public void the_loader_runs_on_unscaled_time_so_a_paused_game_still_loads()
    {
        using var services = new ServiceGame().Start().Ready();
        // With the scale at zero the scaled clock stays near the 0.07 s it had reached, yet the
        // loader must get to its 7.57 s pass.
        Time.TimeScale = 0;

        services.StepTo(FirstFullScreenPass);

        Assert.Equal(4, services.Network.RequestCount);
        Assert.True(Time.GameTime < 0.1f);
    }

    [Fact]
    public void the_service_gets_a_child_directed_configuration_and_every_request_carries_the_keywords()
    {
        using var services = new ServiceGame().Start().Ready();
        services.StepTo(FirstBannerPass);

        var configuration = services.Network.RequestConfiguration!;
        Assert.True(configuration.ChildDirected);
        Assert.Equal(10, configuration.TestDeviceIds.Count);
        Assert.Equal(AdBuildSettings.SimulatorMarker, configuration.TestDeviceIds[0]);
        Assert.Equal(1, services.Network.InitializeCalls);
        Assert.Contains("Ad Initialization complete", services.Lines);
        Assert.All(services.Network.Requests(), r => Assert.Equal(["education games", "math", "2 player"], r.Keywords));

        // The setter must reach the network at once: no step is made before the configuration is
        // read again.
        Engine.IsDesignedForFamilies = false;
        Assert.False(services.Network.RequestConfiguration!.ChildDirected);
    }

    /// <summary>
    /// The first two rows place the low-memory limit above 2400 MB and no higher than 2500. Below
    /// it a unit needs a lowMemory flag of true or no flag at all; above it, false does no harm.
    /// The last row shows that the families flag decides regardless of memory: 8192 MB does not
    /// help a unit that lacks it.
    /// </summary>
    [Theory]
    [InlineData(2400, false, true, false)]
    [InlineData(2500, false, true, true)]
    [InlineData(2400, true, true, true)]
    [InlineData(2400, null, true, true)]
    [InlineData(8192, null, false, false)]
    public void a_unit_is_loaded_only_for_a_child_audience_and_on_low_memory_only_when_it_allows(int memory, bool? lowMemory, bool families, bool loaded)
    {
        using var services = new ServiceGame(memoryMb: memory, adUnitsJson: AdUnitJson.List(AdUnitJson.Unit("Interstitial", "Interstitial", families, lowMemory))).Start().Ready();
        services.StepTo(FirstFullScreenPass);

        // The validity check and the real traffic must agree, so a unit judged invalid also sends
        // no request.
        Assert.Equal(loaded, Engine.CheckAdValid(Engine.AdsInUse[0]));
        Assert.Equal(loaded ? 1 : 0, services.Network.RequestCount);
    }

    [Fact]
    public void two_interstitial_units_go_in_one_pass_and_two_rewarded_interstitial_units_six_seconds_apart()
    {
        using var services = new ServiceGame(adUnitsJson: AdUnitJson.List(
            AdUnitJson.Unit("I1", "Interstitial"), AdUnitJson.Unit("I2", "Interstitial"),
            AdUnitJson.Unit("R1", "RewardedInterstitialAd"), AdUnitJson.Unit("R2", "RewardedInterstitialAd"))).Start().Ready();

        // The pass at 7.57 sends both interstitials but just the first rewarded interstitial. The
        // pass at 10.57 sends nothing, and R2 follows at 13.57, six seconds after R1.
        services.StepTo(FirstFullScreenPass);
        Assert.Equal(["id-I1", "id-I2", "id-R1"], services.Network.Requests().Select(r => r.UnitId));
        services.ReleaseLoads();

        services.StepTo(FirstFullScreenPass + 3);
        Assert.Equal(3, services.Network.RequestCount);
        services.StepTo(FirstFullScreenPass + 6);
        Assert.Equal("id-R2", services.Network.Requests().Last().UnitId);
        Assert.Equal(4, services.Network.RequestCount);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("{ broken", "ad-unit list Configs/TestAdUnits cannot be read")]
    public void a_missing_or_unreadable_unit_list_loads_nothing_and_every_show_reports_no_ad(string json, string? warning)
    {
        using var services = new ServiceGame(adUnitsJson: json).Start().Ready();
        using var events = new EngineEvents();
        // Runs past the banner pass too, so the zero request count covers banners as well as
        // full-screen ads.
        services.StepTo(FirstBannerPass);

        Engine.ShowRewardedVideo("Rewarded");

        Assert.Contains("ads asset is null", services.Lines);
        // A null warning means the row expects no particular line beyond the common one about the
        // asset.
        if (warning != null) Assert.Contains(services.Lines, l => l.StartsWith(warning, StringComparison.Ordinal));
        Assert.Equal(0, services.Network.RequestCount);
        Assert.Equal(["video 0"], events.Names);
    }

    [Fact]
    public void an_interstitial_closed_or_failed_reports_zero_on_the_network_thread_and_a_closed_one_is_destroyed()
    {
        using var services = LoadedGame();
        using var events = new EngineEvents();
        // Taken before the show, because the engine gives up its hold on the ad then and the test
        // still has to see it destroyed.
        var ad = (SimulatedFullScreenAd)Engine.LastInterstitial!;

        Engine.ShowInterstitial("Interstitial");
        // Returns the name of a ready interstitial, or null. It is null as soon as the show
        // begins, before the ad closes.
        Assert.Null(Engine.IsInterstitialAdReady());
        services.Act(AdAction.Close);

        Assert.Equal(["inter 0"], events.Names);
        Assert.True(events.AllOnWorker);
        Assert.True(ad.IsDestroyed);

        Engine.ShowInterstitial("Interstitial");
        Assert.Contains("ads Interstitial is not requested yet, maybe wrong name.", services.Lines);
    }

    /// <summary>
    /// A closing 0 comes in each row, even after a reward of 1. A listener must therefore remember
    /// the 1 and not take the 0 alone as "no reward".
    /// </summary>
    public static TheoryData<AdAction, string[], bool> RewardedOutcomes => new()
    {
        { AdAction.WatchToEnd, ["video 1", "video 0"], true },
        { AdAction.Skip, ["video 0"], true },
        { AdAction.FailToOpen, ["video 0"], true },
    };

    [Theory]
    [MemberData(nameof(RewardedOutcomes))]
    public void a_rewarded_show_reports_the_reward_then_the_close(AdAction action, string[] expected, bool destroyed)
    {
        using var services = LoadedGame();
        using var events = new EngineEvents();
        var ad = (SimulatedFullScreenAd)Engine.LastRewarded!;
        // A failure to open happens during the show call itself, so it has to be queued
        // beforehand; the other actions need an ad already on screen.
        if (action == AdAction.FailToOpen) services.Network.ScriptedActions.Enqueue(action);

        Engine.ShowRewardedVideo("Rewarded");
        if (action != AdAction.FailToOpen) services.Act(action);
        // The failure row makes no Act call, so the worker is drained here before its events are
        // read.
        services.Network.Worker.WaitIdle();

        Assert.Equal(expected, events.Names);
        Assert.True(events.AllOnWorker);
        Assert.Equal(destroyed, ad.IsDestroyed);
    }

    [Fact]
    public void a_rewarded_show_without_a_loaded_ad_reports_zero_in_the_same_call()
    {
        using var services = new ServiceGame().Start().Ready();
        using var events = new EngineEvents();

        // The game has not been stepped to a loader pass, so no ad is held. The 0 is expected on
        // return, without waiting for the worker.
        Engine.ShowRewardedVideo("Rewarded");

        Assert.Equal(["video 0"], events.Names);
        Assert.Contains("ads Rewarded is not found, maybe wrong name.", services.Lines);
    }

    [Fact]
    public void a_held_rewarded_ad_that_ran_out_of_time_is_destroyed_when_shown()
    {
        using var services = LoadedGame();
        using var events = new EngineEvents();
        var ad = (SimulatedFullScreenAd)Engine.LastRewarded!;
        services.Network.AdLifetime = TimeSpan.FromSeconds(1);
        // 1.1 s outlives the one-second lifetime but ends near 8.75 s, before the 10.57 pass, so
        // the loader cannot step in before the show call.
        services.Game.StepSeconds(1.1f);

        Engine.ShowRewardedVideo("Rewarded");

        Assert.True(ad.IsDestroyed);
        Assert.Equal(["video 0"], events.Names);
        Assert.Contains("ads Rewarded is not ready yet.", services.Lines);
    }

    /// <summary>
    /// Unlike a rewarded video, this kind sends one report per show: 1 when the reward was granted,
    /// otherwise 0, with no further 0 at the close.
    /// </summary>
    [Theory]
    [InlineData(AdAction.WatchToEnd, "rinter 1")]
    [InlineData(AdAction.Skip, "rinter 0")]
    [InlineData(AdAction.FailToOpen, "rinter 0")]
    public void a_rewarded_interstitial_reports_once_whether_it_granted(AdAction action, string expected)
    {
        using var services = LoadedGame();
        using var events = new EngineEvents();
        if (action == AdAction.FailToOpen) services.Network.ScriptedActions.Enqueue(action);

        Engine.ShowRewardedInterstitialAd("RewardedInterstitialAd");
        if (action != AdAction.FailToOpen) services.Act(action);
        services.Network.Worker.WaitIdle();

        Assert.Equal([expected], events.Names);
        // The first show used up the ad, whatever its outcome, so this one reports 0 straight
        // away.
        Engine.ShowRewardedInterstitialAd("RewardedInterstitialAd");
        Assert.Equal([expected, "rinter 0"], events.Names);
    }

    [Fact]
    public void an_app_open_ad_marks_itself_on_screen_until_it_closes()
    {
        using var services = LoadedGame();
        Assert.True(Engine.IsAppOpenAvailable("AppOpen"));

        Engine.ShowAppOpenAdIfAvailable();
        services.Network.Worker.WaitIdle();
        Assert.True(Engine.IsShowingAppOpenAd);
        Assert.False(Engine.IsAppOpenAvailable("AppOpen"));
        // A call while the ad is on screen must do nothing, which is why the log still holds a
        // single show line.
        Engine.ShowAppOpenAdIfAvailable();
        Assert.Single(services.Lines, l => l == "*** appOpen show");

        services.Act(AdAction.Close);
        Assert.False(Engine.IsShowingAppOpenAd);
        // Closing clears the flag but brings no new ad; none is available until the loader has
        // fetched another.
        Engine.ShowAppOpenAdIfAvailable();
        Assert.Contains("*** appOpen not available", services.Lines);
    }

    [Fact]
    public void expired_rewarded_interstitial_and_app_open_ads_are_destroyed_and_loaded_again()
    {
        using var services = LoadedGame();
        var inter = (SimulatedFullScreenAd)Engine.LastRewardedInterstitial!;
        var open = (SimulatedFullScreenAd)Engine.LastAppOpen!;
        // The ads were loaded at about 7.65 s. At the 10.57 pass they are some three seconds old
        // and still good; at 13.57 they are nearly six and past the four-second lifetime, so that
        // pass must replace them.
        services.Network.AdLifetime = TimeSpan.FromSeconds(4);
        var before = services.Network.RequestCount;

        services.StepTo(FirstFullScreenPass + 6);

        Assert.True(inter.IsDestroyed);
        Assert.True(open.IsDestroyed);
        var again = services.Network.Requests().Skip(before).Select(r => r.Format).ToArray();
        // Other formats, banners among them, may be requested in the same stretch, so the test
        // looks for these two and not for an exact list.
        Assert.Contains(AdFormat.RewardedInterstitial, again);
        Assert.Contains(AdFormat.AppOpen, again);
    }

    [Fact]
    public void a_second_result_for_a_held_name_replaces_the_older_ad_and_destroys_it()
    {
        using var services = new ServiceGame().Start().Ready();
        var unit = Engine.GetAdsByName("Interstitial")!;
        Engine.RequestInterstitial(unit);
        // Both requests go out before either is answered, so ReleaseLoads delivers two ads for one
        // name; one is destroyed and the other stays ready.
        Engine.RequestInterstitial(unit);
        services.ReleaseLoads();

        Assert.Equal(1, services.Network.DestroyedAds);
        Assert.Equal("Interstitial", Engine.IsInterstitialAdReady());
    }

    [Fact]
    public void show_banner_shows_the_first_loaded_banner_whatever_name_it_is_given()
    {
        // The default stopping point comes before banners are requested, so this test has to step
        // further.
        using var services = LoadedGame(FirstBannerPass);

        Engine.showBanner("no such unit");

        Assert.True(services.Network.Banners[0].IsVisible);
        Assert.Contains("**ads Banner is showing.", services.Lines);
        Engine.hideBanner();
        Assert.DoesNotContain(services.Network.Banners, b => b.IsVisible);
    }

    /// <summary>A game whose loader has made its first full pass and whose loads have all answered.</summary>
    private static ServiceGame LoadedGame(float until = FirstFullScreenPass)
    {
        var services = new ServiceGame().Start().Ready();
        services.StepTo(until);
        // Requests stay unanswered until this call. The caller owns the returned game and must
        // dispose it.
        services.ReleaseLoads();
        return services;
    }

    /// <summary>Records the engine's four events with the thread they came on.</summary>
    private sealed class EngineEvents : IDisposable
    {
        private readonly int mainThread = Environment.CurrentManagedThreadId;
        /// <summary>
        /// Doubles as the lock, because the network's worker adds entries while the test thread
        /// reads them.
        /// </summary>
        private readonly List<(string Name, bool Worker)> seen = [];

        public EngineEvents()
        {
            // These events are static and would keep the recorder alive after its test, so Dispose
            // must undo each subscription made here.
            AdManager.interstitialEvent += OnInter;
            AdManager.rewardedVideoEvent += OnVideo;
            AdManager.rewardedInterEvent += OnRewardedInter;
        }

        public string[] Names
        {
            get { lock (seen) return seen.Select(s => s.Name).ToArray(); }
        }

        /// <summary>
        /// True for an empty list as well, so it proves something only beside a check of Names.
        /// </summary>
        public bool AllOnWorker
        {
            get { lock (seen) return seen.All(s => s.Worker); }
        }

        public void Dispose()
        {
            AdManager.interstitialEvent -= OnInter;
            AdManager.rewardedVideoEvent -= OnVideo;
            AdManager.rewardedInterEvent -= OnRewardedInter;
        }

        private void OnInter(int status) => Add("inter " + status);

        private void OnVideo(double amount) => Add("video " + amount);

        private void OnRewardedInter(double amount) => Add("rinter " + amount);

        private void Add(string name)
        {
            lock (seen) seen.Add((name, Environment.CurrentManagedThreadId != mainThread));
        }
    }
}
