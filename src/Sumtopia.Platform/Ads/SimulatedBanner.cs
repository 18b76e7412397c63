/*
 * Keeps the banner's flags and load count and leaves the rest to the network that created it. Load
 * takes its outcome from the network at once but reports it through the worker, where the other
 * events are raised too. Once destroyed, a banner can't be shown again.
 */
namespace Sumtopia.Platform.Ads;

/// <summary>A banner of the simulated network: a strip at the top or the bottom while shown.</summary>
public sealed class SimulatedBanner : IBannerView
{
    private readonly SimulatedAdNetwork network;

    internal SimulatedBanner(SimulatedAdNetwork network, string unitId, AdBannerPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }

    public AdBannerPosition Position { get; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int Loads { get; private set; }

    public event Action<string>? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? Impression;
    public event Action? Clicked;

    public void Load(AdRequest request)
    {
        Loads++;
        // The outcome is settled here and captured, so only the answer waits for the worker.
        var outcome = network.Record(AdFormat.Banner, UnitId, request);
        network.Worker.Answer(() =>
        {
            if (outcome == LoadOutcome.Ad) Loaded?.Invoke($"simulated banner for {UnitId}");
            else LoadFailed?.Invoke(new AdError("simulated banner load failure"));
        });
    }

    public void Show()
    {
        // One impression and one payment are queued per change from hidden to visible; Hide
        // followed by Show queues both again.
        if (IsDestroyed || IsVisible) return;
        IsVisible = true;
        network.BannersChanged();
        network.Worker.Post(() =>
        {
            Impression?.Invoke();
            Paid?.Invoke(new AdValue(300, "USD"));
        });
    }

    public void Hide()
    {
        if (!IsVisible) return;
        IsVisible = false;
        network.BannersChanged();
    }

    public void Destroy()
    {
        // Hiding first tells the network when a visible strip goes away.
        Hide();
        IsDestroyed = true;
    }

    internal void RaiseClicked() => network.Worker.Post(() => Clicked?.Invoke());
}
