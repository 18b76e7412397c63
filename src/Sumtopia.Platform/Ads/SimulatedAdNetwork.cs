using Sumtopia.Engine;
using Sumtopia.Platform.Localization;
using Sumtopia.Platform.Threading;

namespace Sumtopia.Platform.Ads;

/// <summary>
/// Stand-in advertising service. Loads answer on its worker thread after a latency (or when a test releases them)
/// with a scripted or seeded outcome; held ads expire after <see cref="AdLifetime"/>. A shown full-screen ad is a
/// card above all UI until the player (or a scripted action) closes, watches or skips it.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IDisposable
{
    private readonly Dictionary<AdFormat, Queue<LoadOutcome>> scriptedLoads = [];
    private readonly Random? seeded;
    private readonly List<SimulatedBanner> banners = [];
    private readonly List<(AdFormat Format, string UnitId, string[] Keywords)> requests = [];
    private int serial;
    private int destroyedAds;

    public SimulatedAdNetwork(TimeSpan? latency = null, int? seed = null, ILocalizationService? localization = null)
    {
        Worker = new ServiceWorker("ad network", latency);
        seeded = seed is { } s ? new Random(s) : null;
        Localization = localization;
    }

    public ServiceWorker Worker { get; }

    public ILocalizationService? Localization { get; set; }

    /// <summary>Seconds on the clock that ages held ads; the game passes its unscaled time.</summary>
    public Func<double> Now { get; set; } = static () => Time.UnscaledTimeAsDouble;

    public TimeSpan AdLifetime { get; set; } = TimeSpan.FromHours(1);

    public double RewardAmount { get; set; } = 1;

    /// <summary>With a seed: the share of loads that fail (half with an error, half with neither).</summary>
    public double SeededFailureRate { get; set; } = 0.2;

    /// <summary>Draws the card and banners as nodes of the running host.</summary>
    public bool DrawOverlay { get; set; } = true;

    /// <summary>Actions the simulated player takes, one per shown full-screen ad, at once.</summary>
    public Queue<AdAction> ScriptedActions { get; } = new();

    /// <summary>What the simulated player does when no scripted action is left; null waits for a tap.</summary>
    public AdAction? AutoAction { get; set; }

    public AdRequestConfiguration? RequestConfiguration { get; private set; }

    public int InitializeCalls { get; private set; }

    public int RequestCount
    {
        get { lock (requests) return requests.Count; }
    }

    public IReadOnlyList<AdItem> Items { get; set; } =
    [
        new("Sprites/Racing/car_0", "ad_item_racing_car"),
        new("Sprites/Fishing/boat_3", "ad_item_boat"),
        new("Sprites/Common/medal", "ad_item_medal"),
    ];

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public SimulatedFullScreenAd? Showing { get; private set; }

    public IReadOnlyList<SimulatedBanner> Banners => banners;

    public int DestroyedAds => Volatile.Read(ref destroyedAds);

    internal AdOverlay? Overlay { get; private set; }

    public (AdFormat Format, string UnitId, string[] Keywords)[] Requests()
    {
        lock (requests) return requests.ToArray();
    }

    /// <summary>The next loads of <paramref name="format"/> end like this, in order; later ones follow the default.</summary>
    public void Script(AdFormat format, params LoadOutcome[] outcomes)
    {
        lock (scriptedLoads)
        {
            if (!scriptedLoads.TryGetValue(format, out var queue)) scriptedLoads[format] = queue = new Queue<LoadOutcome>();
            foreach (var outcome in outcomes) queue.Enqueue(outcome);
        }
    }

    public void Initialize(Action completed)
    {
        InitializeCalls++;
        Worker.Answer(completed);
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => RequestConfiguration = configuration;

    public IBannerView CreateBanner(string unitId, AdBannerPosition position)
    {
        var banner = new SimulatedBanner(this, unitId, position);
        banners.Add(banner);
        return banner;
    }

    public void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> done)
    {
        var outcome = Record(format, unitId, request);
        var number = Interlocked.Increment(ref serial);
        Worker.Answer(() =>
        {
            switch (outcome)
            {
                case LoadOutcome.Ad: done(new SimulatedFullScreenAd(this, format, unitId, number, Now()), null); break;
                case LoadOutcome.Error: done(null, new AdError("simulated no fill")); break;
                default: done(null, null); break;
            }
        });
    }

    /// <summary>The simulated player acts on the ad on screen; false when none is shown.</summary>
    public bool Act(AdAction action)
    {
        if (Showing is not { } ad) return false;
        Showing = null;
        Overlay?.HideCard();
        ad.Act(action);
        return true;
    }

    public void Dispose() => Worker.Dispose();

    internal LoadOutcome Record(AdFormat format, string unitId, AdRequest request)
    {
        lock (requests) requests.Add((format, unitId, request.Keywords.ToArray()));
        lock (scriptedLoads)
            if (scriptedLoads.TryGetValue(format, out var queue) && queue.Count > 0) return queue.Dequeue();
        if (seeded == null) return LoadOutcome.Ad;
        var roll = seeded.NextDouble();
        return roll >= SeededFailureRate ? LoadOutcome.Ad : roll < SeededFailureRate / 2 ? LoadOutcome.Error : LoadOutcome.Neither;
    }

    internal void Present(SimulatedFullScreenAd ad)
    {
        var scripted = ScriptedActions.TryDequeue(out var scriptedAction);
        if (!scripted && AutoAction is { } auto) (scripted, scriptedAction) = (true, auto);
        if (scripted && scriptedAction == AdAction.FailToOpen)
        {
            ad.Act(AdAction.FailToOpen);
            return;
        }
        // A card still up (it should not be) gives way to the new one.
        if (Showing != null) Act(AdAction.Close);
        Showing = ad;
        ad.RaiseOpened();
        if (DrawOverlay && GameHost.Current != null)
        {
            Overlay ??= AdOverlay.Create(this);
            Overlay.ShowCard(ad, Items.Count == 0 ? null : Items[(serial & int.MaxValue) % Items.Count]);
        }
        if (scripted) Act(scriptedAction);
    }

    // Ads are often destroyed from their own callbacks, on the worker; the card belongs to the main thread.
    internal void Destroyed(SimulatedFullScreenAd ad)
    {
        Interlocked.Increment(ref destroyedAds);
        if (MainThread.IsMainThread || MainThread.Context == null)
        {
            if (Showing == ad) Act(AdAction.Close);
            return;
        }
        MainThread.Post(() =>
        {
            if (Showing == ad) Act(AdAction.Close);
        });
    }

    internal void BannersChanged()
    {
        if (!DrawOverlay || GameHost.Current == null) return;
        Overlay ??= AdOverlay.Create(this);
        Overlay.ShowBanners(banners);
    }

    internal string Text(string term) => Localization?.Translate(term) ?? term;
}
