/*
 * Tests the simulated ad network inside a headless game, from loading an ad to clicking its card,
 * and also its banners, scripted outcomes and seeded failures. With no latency given, a finished
 * load is held on the network's Worker until ReleaseAll, so tests choose when callbacks run. Load
 * does this and subscribes to the ad's events, which Seen collects along with the kind of thread
 * they came on. After a click, WaitIdle has to come before the collected events are read.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.Localization;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Ads;

[Collection(HeadlessHostCollection.Name)]
public sealed class SimulatedAdNetworkTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly SimulatedAdNetwork network;
    /// <summary>
    /// Written from the network's thread through Seen, and read by tests after WaitIdle.
    /// </summary>
    private readonly List<string> seen = [];

    public SimulatedAdNetworkTests()
    {
        game.EmptyScene();
        game.Presentation();
        // The language is set so that the card's header can be checked against its French text.
        var localization = new LocalizationService(new MemoryKeyValueStore()) { CurrentLanguage = "French" };
        network = new SimulatedAdNetwork(latency: null, localization: localization);
    }

    public void Dispose()
    {
        // The network goes first, while the game it shows its cards in still exists.
        network.Dispose();
        game.Dispose();
    }

    [Fact]
    public void a_rewarded_card_covers_everything_and_its_watch_button_pays_then_closes_on_the_network_thread()
    {
        var ad = Load(AdFormat.Rewarded);
        // A full-screen image that takes the hit at the screen's centre before the ad is shown.
        // When the same point no longer hits it, the card is covering the game.
        var behind = UnderTheCard();
        var main = Environment.CurrentManagedThreadId;
        // The reward callback notes its amount and its thread, so one text checks both that it
        // pays 1 and that it runs on the worker.
        ad.Show(reward => Seen("reward " + reward.Amount + (Environment.CurrentManagedThreadId == main ? " main" : " worker")));

        var card = game.Get("AdCard");
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("Publicité", card.Find("Panel/Header")!.GetComponent<Label>()!.Text);
        Assert.NotEqual("", card.Find("Panel/ItemName")!.GetComponent<Label>()!.Text);
        Assert.True(game.Get("Skip").ActiveSelf);
        Assert.NotSame(behind, game.HitAt(new System.Numerics.Vector2(640, 360)));

        game.Click("WatchToEnd");
        // The click only starts the closing sequence; its events are raised on the worker, and
        // reading the list sooner could miss some.
        network.Worker.WaitIdle();

        // The paid event is left out of the comparison, so its place in the sequence is not fixed
        // by this test. The order of the others is, with the reward before the close.
        Assert.Equal(["opened worker", "impression worker", "reward 1 worker", "closed worker"], seen.Where(s => !s.StartsWith("paid", StringComparison.Ordinal)));
        Assert.False(card.ActiveInHierarchy);
        // A shown ad is used up; another showing needs another load.
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void an_interstitial_card_has_only_close()
    {
        var ad = Load(AdFormat.Interstitial);
        ad.Show();

        Assert.False(game.Get("WatchToEnd").ActiveSelf);
        Assert.False(game.Get("Skip").ActiveSelf);
        game.Click("Close");
        network.Worker.WaitIdle();
        Assert.Contains("closed worker", seen);
        Assert.DoesNotContain(seen, s => s.StartsWith("reward", StringComparison.Ordinal));
    }

    /// <summary>
    /// Neither stands for a load that ends with no ad and no error, so both flags are false.
    /// </summary>
    [Theory]
    [InlineData(LoadOutcome.Ad, true, false)]
    [InlineData(LoadOutcome.Error, false, true)]
    [InlineData(LoadOutcome.Neither, false, false)]
    public void a_load_ends_with_the_scripted_outcome(LoadOutcome outcome, bool ad, bool error)
    {
        network.Script(AdFormat.AppOpen, outcome);
        (IFullScreenAd? Ad, AdError? Error) result = default;
        network.Load(AdFormat.AppOpen, "unit", new AdRequest(), (a, e) => result = (a, e));
        // The load is waiting on the worker and its callback has not run, which shows that the
        // outcome is delivered by the release below.
        Assert.Equal(1, network.Worker.HeldCount);

        network.Worker.ReleaseAll();

        Assert.Equal((ad, error), (result.Ad != null, result.Error != null));
    }

    [Fact]
    public void a_seeded_network_gives_the_same_outcomes_for_the_same_seed()
    {
        // Makes a separate network for each run, so the seed is the only thing two runs share. All
        // 40 loads are queued first and then released together.
        LoadOutcome[] Run(int seed)
        {
            using var seeded = new SimulatedAdNetwork(latency: null, seed: seed) { SeededFailureRate = 0.5 };
            var outcomes = new List<LoadOutcome>();
            for (var i = 0; i < 40; i++)
                seeded.Load(AdFormat.Interstitial, "u", new AdRequest(), (a, e) => outcomes.Add(a != null ? LoadOutcome.Ad : e != null ? LoadOutcome.Error : LoadOutcome.Neither));
            seeded.Worker.ReleaseAll();
            return outcomes.ToArray();
        }

        var first = Run(5);
        Assert.Equal(first, Run(5));
        // All three outcomes must occur among the 40 loads; otherwise a network that always gave
        // the same answer would pass the comparison above.
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void a_held_ad_expires_after_its_lifetime()
    {
        network.AdLifetime = TimeSpan.FromSeconds(2);
        var ad = Load(AdFormat.RewardedInterstitial);
        // Age is counted in stepped game time: at 1.9 seconds the ad is within its 2 seconds, and
        // at 2.1 it is past them.
        game.StepSeconds(1.9f);
        Assert.True(ad.CanShowAd());
        game.StepSeconds(0.2f);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void a_shown_banner_is_a_strip_at_its_edge()
    {
        var top = network.CreateBanner("top", AdBannerPosition.Top);
        var bottom = network.CreateBanner("bottom", AdBannerPosition.Bottom);
        top.Show();

        Assert.True(game.Get("TopBanner").ActiveInHierarchy);
        Assert.False(game.Get("BottomBanner").ActiveInHierarchy);
        game.Step();
        var strip = game.ScreenPointOf(game.Get("TopBanner"));
        // The strip is centred on x 640, the same middle as in the hit tests, and its y lies
        // within 80 of zero, so zero is the top edge.
        Assert.Equal(640, strip.X, 1f);
        Assert.InRange(strip.Y, 0, 80);
        bottom.Show();
        top.Hide();
        Assert.False(game.Get("TopBanner").ActiveInHierarchy);
        Assert.True(game.Get("BottomBanner").ActiveInHierarchy);
    }

    /// <summary>
    /// Loads an ad, releases the held callback and subscribes to the ad's events before returning
    /// it, so nothing raised by a later Show is missed. It throws when the load gives no ad, so a
    /// test does not go on with null.
    /// </summary>
    private SimulatedFullScreenAd Load(AdFormat format)
    {
        SimulatedFullScreenAd? loaded = null;
        network.Load(format, "unit", new AdRequest(), (ad, _) => loaded = (SimulatedFullScreenAd?)ad);
        network.Worker.ReleaseAll();
        var result = loaded ?? throw new InvalidOperationException("no ad loaded");
        var main = Environment.CurrentManagedThreadId;
        // Compares with the thread that called Load, which is the test's own; any other counts as
        // the worker.
        string Where() => Environment.CurrentManagedThreadId == main ? "main" : "worker";
        result.Opened += () => Seen("opened " + Where());
        result.Impression += () => Seen("impression " + Where());
        result.Paid += _ => Seen("paid " + Where());
        result.Closed += () => Seen("closed " + Where());
        return result;
    }

    private Graphic? UnderTheCard()
    {
        var canvas = new Node("Game", new RectTransform());
        canvas.AddComponent<Canvas>();
        var button = new Node("Behind", new RectTransform());
        button.SetParent(canvas, false);
        ((RectTransform)button.Transform).Stretch();
        var image = button.AddComponent<Image>();
        image.RaycastTarget = true;
        // Proves that the image really is hit beforehand; without this the later NotSame could
        // pass for an image that was never reachable.
        Assert.Same(image, game.HitAt(new System.Numerics.Vector2(640, 360)));
        return image;
    }

    private void Seen(string what)
    {
        // The worker and the test's thread can both add, and List does not allow that without a
        // lock.
        lock (seen) seen.Add(what);
    }
}
