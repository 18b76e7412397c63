/*
 * Checks the rules that QuillBaseAds sets around ads: the interval between interstitials, show
 * counts and their analytics events, the daily rewarded count and when an app-open ad may appear.
 * Requests enter through the static QuillAdvertising facade, and their outcome comes back as
 * facade events, which FacadeEvents records in order. Two clocks matter: services.Clock.Offset
 * moves the wall clock used for intervals and dates without running a frame, while StepTo and
 * StepSeconds run the game, its loader and its delays.
 */
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Platform.Ads;
using Sumtopia.Services;
using Sumtopia.Services.Ads;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.Ads;

/// <summary>
/// Kept from running beside the other classes of the collection, since the tests write to
/// Config.Store, Time.TimeScale and static fields of QuillBaseAds.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class AdRulesTests
{
    /// <summary>
    /// Just past the loader pass that first requests full-screen ads, and before the one that
    /// requests banners.
    /// </summary>
    private const float FirstFullScreenPass = 7.65f;

    private static QuillBaseAds Rules => QuillBaseAds.GetInstance()!;

    /// <summary>
    /// The interval is 40 seconds unless remote configuration changes it, and the comparison is
    /// strict: exactly 40 is refused and 41 is let through.
    /// </summary>
    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void an_interstitial_shows_only_when_more_than_the_interval_has_passed(int seconds, bool shown)
    {
        using var services = LoadedGame();
        using var facade = new FacadeEvents();
        QuillBaseAds.timeLastShowIntertitial = QuillBaseAds.GetTimeStamp();
        services.Clock.Offset += TimeSpan.FromSeconds(seconds);

        QuillAdvertising.ShowInterstitialAd("HomeLayer_Setting");

        Assert.Equal(shown, services.Network.Showing != null);
        // A refused request completes within the call, so the button that asked for the ad can
        // carry on. When the ad does show, nothing is reported until it has closed.
        Assert.Equal(shown ? [] : ["InterstitialAdCompleted"], facade.Names);
        Assert.Equal(!shown, services.Lines.Contains("time < duration show ads. Not show"));
        if (!shown) return;
        Assert.Equal(["AdsInter_at_1", "AdsInter_tirer_1_at_1", "AdsInter_HomeLayer_Setting"], services.EventNames);
        // While the interstitial is up, app-open ads are barred, so returning to the game does not
        // bring a second ad.
        Assert.False(Rules.IsAllowShowAppOpen);

        services.Act(AdAction.Close);
        Assert.Empty(facade.Names);
        // Completion follows the close by 0.1 s of game time; 0.12 s is enough to cross it.
        services.Game.StepSeconds(0.12f);
        Assert.Equal(["InterstitialAdCompleted"], facade.Names);
    }

    [Fact]
    public void the_report_after_a_closed_interstitial_waits_a_tenth_of_a_second_of_game_time()
    {
        using var services = LoadedGame();
        using var facade = new FacadeEvents();
        // Far beyond the 40-second interval, so the interval rule cannot be what decides this
        // test.
        services.Clock.Offset += TimeSpan.FromSeconds(100);
        QuillAdvertising.ShowInterstitialAd("HomeLayer_Setting");
        services.Act(AdAction.Close);

        // A full second of frames at zero scale adds no game time, so the delay must not run out.
        // Once the scale is back, 0.12 s completes it.
        Time.TimeScale = 0;
        services.Game.StepSeconds(1);
        Assert.Empty(facade.Names);
        Time.TimeScale = 1;
        services.Game.StepSeconds(0.12f);
        Assert.Equal(["InterstitialAdCompleted"], facade.Names);
    }

    /// <summary>
    /// The number logged is the one after this show is counted: 0 becomes 1 and 9 becomes 10, both
    /// logged, while 1 and 8 become 2 and 9 and log no count. The placement event follows in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "AdsInter_at_1", "AdsInter_tirer_1_at_1" })]
    [InlineData(1, new string[0])]
    [InlineData(8, new string[0])]
    [InlineData(9, new[] { "AdsInter_at_10", "AdsInter_tirer_1_at_10" })]
    public void the_first_and_every_tenth_show_log_their_count(int shownBefore, string[] countEvents)
    {
        using var services = LoadedGame();
        // Written after start-up, so the expected events come out right only if the rule reads the
        // store when the ad is shown.
        Config.Store.SetInt(QuillBaseAds.NUM_OF_ADS_INTER_SHOW, shownBefore);
        services.Clock.Offset += TimeSpan.FromSeconds(100);

        QuillAdvertising.ShowInterstitialAd("EndGameLayer_TouchHome");

        Assert.Equal(countEvents.Append("AdsInter_EndGameLayer_TouchHome"), services.EventNames);
        Assert.Equal(shownBefore + 1, Config.Store.GetInt(QuillBaseAds.NUM_OF_ADS_INTER_SHOW, 0));
    }

    [Fact]
    public void an_interstitial_request_with_no_loaded_ad_still_completes_the_button()
    {
        using var services = new ServiceGame().Start().Ready();
        using var facade = new FacadeEvents();
        services.Clock.Offset += TimeSpan.FromSeconds(100);

        // With no ad to close there is no 0.1 s delay: completion comes within the call, and the
        // error event takes the place of the count and placement events.
        QuillAdvertising.ShowInterstitialAd("HomeLayer_RoomList");

        Assert.Equal(["InterstitialAdCompleted"], facade.Names);
        Assert.Equal(["AdsInterError"], services.EventNames);
        Assert.Contains("***ads Invoke inter Complete", services.Lines);
    }

    [Fact]
    public void a_rewarded_video_watched_to_the_end_completes_then_skips_and_counts_for_the_day()
    {
        using var services = LoadedGame();
        using var facade = new FacadeEvents();
        var firstOnly = 0;
        // A one-shot handler that removes itself while the event is being raised. Delegate lists
        // are immutable, so the raise under way carries on with the list it began with.
        void Once()
        {
            firstOnly++;
            QuillAdvertising.RewardedAdCompleted -= Once;
        }
        QuillAdvertising.RewardedAdCompleted += Once;

        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");
        services.Act(AdAction.WatchToEnd);

        // The engine reports 1 and then 0 for a watched video, and the facade passes both on. Code
        // listening for the skip must expect it after a completed reward too.
        Assert.Equal(["RewardedAdCompleted", "RewardedAdSkipped"], facade.Names);
        Assert.Equal(1, firstOnly);
        Assert.Equal(["AdsVideo_at_1", "AdsVideo_WatchAd_Get20Coin"], services.EventNames);
        Assert.Equal(1, Rules.GetWatchRewardAdsNumberToday());
        Assert.Contains("unlock item ok", services.Lines);
    }

    /// <summary>
    /// The facade raises one of the two events per show, so here, unlike with a rewarded video, a
    /// skip does mean that no reward was given.
    /// </summary>
    [Theory]
    [InlineData(AdAction.WatchToEnd, "RewardedInterAdCompleted")]
    [InlineData(AdAction.Skip, "RewardedInterAdSkipped")]
    public void a_rewarded_interstitial_reports_exactly_one_outcome_and_logs_its_count(AdAction action, string outcome)
    {
        using var services = LoadedGame();
        using var facade = new FacadeEvents();

        QuillAdvertising.ShowRewardedInterAd("Lab");
        services.Act(action);

        Assert.Equal([outcome], facade.Names);
        Assert.Equal(["AdsVideoInter_at_1", "AdsVideoInter_Lab"], services.EventNames);
        Assert.Equal(1, Config.Store.GetInt(QuillBaseAds.NUM_OF_ADS_VIDEO_INTER_SHOW, 0));
    }

    [Fact]
    public void a_skipped_rewarded_video_only_skips()
    {
        using var services = LoadedGame();
        using var facade = new FacadeEvents();

        QuillAdvertising.ShowRewardedAd("EndGame_watch_ads_x3");
        services.Act(AdAction.Skip);

        Assert.Equal(["RewardedAdSkipped"], facade.Names);
        // The daily count rises for completed videos, not for shows, so a skip leaves it at 0.
        Assert.Equal(0, Rules.GetWatchRewardAdsNumberToday());
    }

    /// <summary>
    /// Being offline is reported as such and logs no analytics; being online without an ad raises
    /// OnAdsNoReady and logs the error event.
    /// </summary>
    [Theory]
    [InlineData(false, "OnNoInternet", new string[0])]
    [InlineData(true, "OnAdsNoReady", new[] { "AdsVideoError" })]
    public void a_rewarded_request_without_a_loaded_ad_reports_in_the_same_call(bool online, string report, string[] events)
    {
        using var services = new ServiceGame().Start().Ready();
        using var facade = new FacadeEvents();
        // Set after start-up, so the connection has to be checked at the time of the request.
        services.Reachability.Forced = online;

        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");

        Assert.Equal([report], facade.Names);
        Assert.Equal(events, services.EventNames);
    }

    [Fact]
    public void without_an_ad_engine_rewarded_kinds_report_no_ad_and_interstitials_complete()
    {
        using var services = new ServiceGame();
        // A bare scene with the facade and the rules but no ad engine. Both rewarded kinds must
        // then say that no ad is ready, while the interstitial completes so that its button still
        // works.
        services.Game.Open("RulesOnly", s =>
        {
            var node = s.Add(new Node("Rules"));
            node.AddComponent<QuillAdvertising>();
            node.AddComponent<QuillBaseAds>();
        });
        services.Game.Step();
        using var facade = new FacadeEvents();
        services.Clock.Offset += TimeSpan.FromSeconds(100);

        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");
        QuillAdvertising.ShowRewardedInterAd("test");
        QuillAdvertising.ShowInterstitialAd("HomeLayer_Friend");

        Assert.Equal(["OnAdsNoReady", "OnAdsNoReady", "InterstitialAdCompleted"], facade.Names);
        Assert.Contains("AdsVideoInterNull", services.Lines);
        Assert.Contains("AdsInter null", services.Lines);
    }

    [Fact]
    public void an_app_open_ad_needs_two_seconds_away_and_then_another_full_screen_ad_first()
    {
        using var services = LoadedGame();

        // One second away is too short and two are enough, so the limit itself counts.
        Away(services, 1);
        Assert.DoesNotContain("AdsAppOpen", services.EventNames);

        Away(services, 2);
        Assert.Single(services.EventNames, n => n == "AdsAppOpen");
        Assert.NotNull(services.Network.Showing);
        services.Act(AdAction.Close);

        // Five seconds away add no event: after one app-open show, time away does not earn another
        // until a different full-screen ad has been shown.
        Away(services, 5);
        Assert.Single(services.EventNames, n => n == "AdsAppOpen");

        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");
        services.Act(AdAction.Skip);
        // Even after the rewarded ad, coming back at once adds nothing; the second event appears
        // after a further 3.05 s of game time.
        Away(services, 2);
        Assert.Single(services.EventNames, n => n == "AdsAppOpen");
        services.Game.StepSeconds(3.05f);
        Away(services, 2);
        Assert.Equal(2, services.EventNames.Count(n => n == "AdsAppOpen"));
    }

    [Fact]
    public void a_remote_interval_of_sixty_is_stored_and_used_from_the_next_request()
    {
        using var services = new ServiceGame().Start();
        // Placed before Ready so that the values are there when start-up takes them over. They
        // arrive as text and are stored as a float and an int.
        services.RemoteConfig.Values[Constants.ADS_SHOW_DUARATION_KEY] = "60";
        services.RemoteConfig.Values[Constants.ADS_LIMIT_NO_KEY] = "3";
        services.Ready();
        services.StepTo(FirstFullScreenPass);
        services.ReleaseLoads();

        Assert.Equal(60f, Config.Store.GetFloat(QuillBaseAds.DURATION_INTER_KEY, 0));
        Assert.Equal(3, Config.Store.GetInt(QuillBaseAds.LIMITED_REWARDED_ADS_KEY, 0));
        QuillBaseAds.timeLastShowIntertitial = QuillBaseAds.GetTimeStamp();
        // 50 seconds would satisfy the default of 40, so this refusal proves that 60 is in force.
        // The refusal does not restart the count: 50 + 11 = 61 seconds lets the next request
        // through.
        services.Clock.Offset += TimeSpan.FromSeconds(50);
        QuillAdvertising.ShowInterstitialAd("HomeLayer_Setting");
        Assert.Null(services.Network.Showing);
        services.Clock.Offset += TimeSpan.FromSeconds(11);
        QuillAdvertising.ShowInterstitialAd("HomeLayer_Setting");
        Assert.NotNull(services.Network.Showing);
    }

    /// <summary>
    /// The first row crosses New Year by one day. The second keeps the same day of the year in
    /// another year, which a check on the day alone would take for the same day. The last stays on
    /// one date and so counts both videos.
    /// </summary>
    [Theory]
    [InlineData("2026-12-31", "2027-01-01", 1)]
    [InlineData("2026-03-10", "2027-03-10", 1)]
    [InlineData("2026-03-10", "2026-03-10", 2)]
    public void the_daily_rewarded_count_belongs_to_one_day_of_one_year(string first, string second, int count)
    {
        var day1 = DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture).AddHours(10);
        using var services = new ServiceGame(start: DateTime.SpecifyKind(day1, DateTimeKind.Utc)).Start().Ready();
        services.StepTo(FirstFullScreenPass);
        services.ReleaseLoads();
        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");
        services.Act(AdAction.WatchToEnd);

        // Moves the wall clock by whole days: 1, 365 or 0 for the three rows.
        services.Clock.Offset += DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture) - DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        // The first show used up the rewarded ad, so two more loader passes are run to fetch
        // another.
        services.StepTo(FirstFullScreenPass + 6);
        services.ReleaseLoads();
        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");
        services.Act(AdAction.WatchToEnd);

        Assert.Equal(count, Rules.GetWatchRewardAdsNumberToday());
        var today = services.Clock.Now;
        // Year and day of year share one number: 10 March 2026 is day 69 and gives 2026069, a year
        // later 2027069.
        Assert.Equal(today.Year * 1000 + today.DayOfYear, Config.Store.GetInt(QuillBaseAds.LAST_WATCHED_VIDEO_TIME, 0));
        // A limit equal to the count already counts as reached.
        Rules.LimitedRewardedAdsNo = count;
        Assert.True(QuillAdvertising.IsReachVideoLimit());
    }

    /// <summary>
    /// Only the wall clock moves between pause and resume, so time away is measured without any
    /// game time passing.
    /// </summary>
    private static void Away(ServiceGame services, int seconds)
    {
        services.Game.Pause();
        services.Clock.Offset += TimeSpan.FromSeconds(seconds);
        services.Game.Resume();
    }

    private static ServiceGame LoadedGame()
    {
        var services = new ServiceGame().Start().Ready();
        services.StepTo(FirstFullScreenPass);
        services.ReleaseLoads();
        return services;
    }

    /// <summary>Records the facade's events in the order they are raised.</summary>
    private sealed class FacadeEvents : IDisposable
    {
        private readonly List<string> names = [];
        private readonly (Action Add, Action Remove)[] hooks;

        public FacadeEvents()
        {
            // Each call builds a new delegate that is unequal to the others. The results are kept
            // in locals so that each pair adds and removes the same one; calling On again for the
            // removal would detach nothing.
            Action On(string name) => () => names.Add(name);
            var completed = On("RewardedAdCompleted");
            var skipped = On("RewardedAdSkipped");
            var inter = On("InterstitialAdCompleted");
            var noAds = On("OnAdsNoReady");
            var offline = On("OnNoInternet");
            var riCompleted = On("RewardedInterAdCompleted");
            var riSkipped = On("RewardedInterAdSkipped");
            hooks =
            [
                (() => QuillAdvertising.RewardedAdCompleted += completed, () => QuillAdvertising.RewardedAdCompleted -= completed),
                (() => QuillAdvertising.RewardedAdSkipped += skipped, () => QuillAdvertising.RewardedAdSkipped -= skipped),
                (() => QuillAdvertising.InterstitialAdCompleted += inter, () => QuillAdvertising.InterstitialAdCompleted -= inter),
                (() => QuillAdvertising.OnAdsNoReady += noAds, () => QuillAdvertising.OnAdsNoReady -= noAds),
                (() => QuillAdvertising.OnNoInternet += offline, () => QuillAdvertising.OnNoInternet -= offline),
                (() => QuillAdvertising.RewardedInterAdCompleted += riCompleted, () => QuillAdvertising.RewardedInterAdCompleted -= riCompleted),
                (() => QuillAdvertising.RewardedInterAdSkipped += riSkipped, () => QuillAdvertising.RewardedInterAdSkipped -= riSkipped),
            ];
            foreach (var (add, _) in hooks) add();
        }

        public string[] Names => names.ToArray();

        public void Dispose()
        {
            // The facade's events are static, so a recorder left attached would go on hearing
            // later tests.
            foreach (var (_, remove) in hooks) remove();
        }
    }
}
