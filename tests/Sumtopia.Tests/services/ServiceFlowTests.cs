/*
 * Runs the game from its launch scene with ads, analytics, remote configuration and readiness
 * connected, and follows two journeys to their stored results. One goes from queued events through
 * readiness, flush and fetch to the interstitial interval; the other from a rewarded video to the
 * coin balance. InitializeAsync builds server, game, clock and platform in that order, and each
 * journey releases the readiness answer itself. Because HTTP work finishes on other threads,
 * StepUntil runs frames until a condition holds.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Startup;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Core.Ui;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Services;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using Sumtopia.Online.Tests;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services;

/// <summary>The service layer as the game starts it, against the real server on loopback.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class ServiceFlowTests : IAsyncLifetime
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("sumtopia-flow-").FullName;
    private readonly MemoryKeyValueStore store = new();
    /// <summary>
    /// These fields are filled in InitializeAsync, which xUnit awaits before each test, so tests
    /// can treat them as set.
    /// </summary>
    private RunningServer server = null!;
    private HeadlessGame game = null!;
    private ServicePlatform platform = null!;
    private GameTimeClock clock = null!;

    public async Task InitializeAsync()
    {
        // The server starts first because its address goes into the launch options, and it already
        // offers the 60-second interval the first test waits for.
        server = await RunningServer.StartWithRemoteConfigAsync("""{ "adsShowDuaration": "60" }""");
        var options = new LaunchOptions { Headless = true, DataDir = dataFolder, ServerUrl = server.BaseUrl };
        game = new HeadlessGame(options);
        // A controllable clock lets a test jump across the ad interval instead of waiting for it.
        clock = new GameTimeClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        game.Host.Clock = clock;
        // The readiness answer is released by the test; the network answers at once on its own thread.
        platform = ServicesInstaller.Create(options, dataFolder, clock, null, new SimulatedOutsideServices(null, DependencyStatus.Available));
        ((SimulatedAdNetwork)platform.AdNetwork!).Worker.Latency = TimeSpan.Zero;
        // the whole game, its service holder replaced by the test's: the main scene needs the start-up bindings
        game.Host.InstallServices(s => s.AddSingleton(platform), GameInstallers.All(options, store, new Uri(server.BaseUrl), dataFolder));
        // Scenes are registered after the services are installed, and both must be done before a
        // test loads the launch scene.
        GameScenes.Register(game.Host.Scenes);
    }

    public async Task DisposeAsync()
    {
        // One test disposes the game itself, so a game that has already been asked to quit is
        // skipped here. The platform is disposed in both cases, then the server, and the folder
        // goes last, once nothing should be writing to it.
        if (!game.Host.IsQuitRequested) game.Dispose();
        platform.Dispose();
        await server.DisposeAsync();
        Directory.Delete(dataFolder, true);
    }

    [Fact]
    public void launch_to_readiness_flush_fetch_and_the_remote_interval_with_events_in_order_on_both_sides()
    {
        game.Load(LaunchScene.Name);
        var queue = QuillAnalytics.GetInstance();
        queue.SetUserId("player-4f2a9c");
        queue.SetUserProperty("nickname", "LanAnh");
        QuillManager.instance!.LogCurrentLayer("HomeLayer");
        QuillManager.instance.LogEvent("Setting", "HomeLayer");
        queue.EarnCoin(5);
        // The layer, the button and the coin event make three; the user id and the user property
        // are not counted as events.
        Assert.Equal(3, queue.QueuedCount);

        var outside = (SimulatedOutsideServices)platform.OutsideServices;
        game.Step();
        // The first frame leaves exactly one held answer, the readiness check. The loop below goes
        // on until none is held, since finishing one piece of work can leave another waiting.
        Assert.Equal(1, outside.Worker.HeldCount);
        while (outside.Worker.HeldCount > 0) outside.Worker.ReleaseAll();
        Assert.True(StepUntil(() => QuillRemoteConfig.IsFetched), "the remote fetch did not succeed");
        // The fetched text "60" must arrive as the number 60 in the stored settings, where the ad
        // code reads its interval.
        Assert.True(StepUntil(() => Config.Store.GetFloat(QuillBaseAds.DURATION_INTER_KEY, 0) == 60f), "the remote interval was not stored");
        QuillManager.instance.LogEvent("Play", "HomeLayer");

        Assert.True(StepUntil(() => AdManager.GetInstance()!.IsInterstitialAdReady() != null), "no interstitial loaded");
        // Takes the seconds already passed since the last interstitial and moves the clock so that
        // exactly 60 have passed. With 4 seconds gone, for example, the offset grows by 56.
        var interval = Math.Abs(QuillBaseAds.timeLastShowIntertitial - QuillBaseAds.GetTimeStamp());
        clock.Offset += TimeSpan.FromSeconds(60 - interval);
        QuillAdvertising.ShowInterstitialAd("HomeLayer_Setting");
        // Exactly 60 seconds is not enough; the ad shows once one more second has passed.
        Assert.DoesNotContain("AdsInter_HomeLayer_Setting", Recorded());
        clock.Offset += TimeSpan.FromSeconds(1);
        QuillAdvertising.ShowInterstitialAd("HomeLayer_Setting");
        Assert.Contains("AdsInter_HomeLayer_Setting", Recorded());

        // Both are closed before the files are read, so the logs are complete when compared.
        game.Dispose();
        platform.Dispose();
        string[] expected = ["HomeLayer", "btn_HomeLayer_Setting", "earn_virtual_currency", "btn_HomeLayer_Play"];
        var local = ReadNames(Path.Combine(dataFolder, "analytics.jsonl"));
        var remote = ReadNames(Path.Combine(server.Folder, "analytics.jsonl"));
        // Other events, such as screen_view, may fall between these, so the list is filtered to
        // the expected names before their order is compared.
        Assert.Equal(expected, local.Where(expected.Contains).Take(4));
        // The local log and the server's log must hold the same names in the same order, with
        // nothing lost or sent twice.
        Assert.Equal(local, remote);
        Assert.Contains("screen_view", local);
        Assert.Contains("AdsInter_HomeLayer_Setting", local);
        // The user id and nickname set at the start must not reach either file.
        foreach (var file in new[] { Path.Combine(server.Folder, "analytics.jsonl"), Path.Combine(dataFolder, "analytics.jsonl") })
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("player-4f2a9c", text);
            Assert.DoesNotContain("LanAnh", text);
        }
        // The property list is compared exactly, so any field added to a stored event fails here,
        // even one holding harmless data.
        Assert.All(File.ReadAllLines(Path.Combine(server.Folder, "analytics.jsonl")), line =>
            Assert.Equal(["name", "params", "utc"], JsonDocument.Parse(line).RootElement.EnumerateObject().Select(p => p.Name)));
    }

    [Fact]
    public void a_rewarded_video_watched_to_the_end_pays_through_the_reward_panel_into_the_coin_balance()
    {
        game.Load(LaunchScene.Name);
        game.Step();
        var outside = (SimulatedOutsideServices)platform.OutsideServices;
        while (outside.Worker.HeldCount > 0) outside.Worker.ReleaseAll();
        Assert.True(StepUntil(() => game.Scenes.GetSceneByName(BootloaderScene.Name) != null), "the main scene did not load");
        // The template must be registered before Instantiate can find it by name.
        GetAdRewardPopup.RegisterTemplate();
        var popup = Templates.Instantiate<GetAdRewardPopup>(GetAdRewardPopup.TemplateName, game.Get("UI"));
        // A start of 7 makes the sum telling: 7 plus the reward of 20 gives 27, so a balance
        // overwritten by the reward would be noticed.
        Config.SetGold(7);
        void Pay()
        {
            // Removes itself on the first call, so a later completed ad cannot pay again through
            // this handler.
            QuillAdvertising.RewardedAdCompleted -= Pay;
            popup.OnActivated(Config.watchVideo_Value);
        }
        QuillAdvertising.RewardedAdCompleted += Pay;
        Assert.True(StepUntil(() => QuillAdvertising.IsRewardedAdReady()), "no rewarded ad loaded");

        // Nobody taps on a headless host: the simulated player watches to the end.
        QuillAdvertising.ShowRewardedAd("WatchAd_Get20Coin");
        Assert.True(StepUntil(() => popup.IsShown), "the reward panel did not open");
        game.Click("CloseButton");
        // Waits slightly longer than the coin flight, so the balance is read after the animation
        // has ended.
        game.StepSeconds(GetAdRewardPopup.FlySeconds + 0.1f);

        Assert.Equal(27, Config.currGold);
        // The coins must be in the saved store as well as in memory, or they would be gone on the
        // next start.
        Assert.Equal(27, store.GetInt(Config.GOLD, 0));
        Assert.Equal(1, Config.Store.GetInt(QuillBaseAds.WATCHED_VIDEO_TODAY, 0));
    }

    /// <summary>
    /// Reads the event names held in memory by the local analytics, so a test can check for an ad
    /// event while the game is still running.
    /// </summary>
    private string[] Recorded() => ((Sumtopia.Platform.Analytics.LocalAnalytics)platform.Analytics).Events.Select(e => e.Name).ToArray();

    private static string[] ReadNames(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    // Real HTTP on loopback: frames run until the answer is in, bounded by the wall clock.
    private bool StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds costs no step.
        while (!condition())
        {
            // Returns false instead of throwing, which lets each caller fail with its own message.
            if (watch.Elapsed > TimeSpan.FromSeconds(15)) return false;
            game.Step();
            // The short pause gives the network and worker threads time to run between frames.
            Thread.Sleep(1);
        }
        return true;
    }
}
