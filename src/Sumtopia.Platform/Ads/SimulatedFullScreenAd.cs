/*
 * Carries one loaded ad through a single showing. Show marks it shown, keeps the reward callback
 * and hands the ad to the network; RaiseOpened, RaiseClicked and Act then turn what happens on
 * screen into events queued on the worker. The two flags only go from false to true.
 */
namespace Sumtopia.Platform.Ads;

/// <summary>A full-screen ad of the simulated network; every callback is raised on the network's thread.</summary>
public sealed class SimulatedFullScreenAd : IFullScreenAd
{
    private readonly SimulatedAdNetwork network;
    private readonly double loadedAt;
    private Action<AdReward>? onReward;

    internal SimulatedFullScreenAd(SimulatedAdNetwork network, AdFormat format, string unitId, int serial, double loadedAt)
    {
        this.network = network;
        this.loadedAt = loadedAt;
        Format = format;
        UnitId = unitId;
        ResponseInfo = $"simulated {format} #{serial} for {unitId}";
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public string ResponseInfo { get; }

    // Destroyed from callbacks on the network's thread, read by the engine on the main thread.
    private volatile bool shown;
    private volatile bool destroyed;

    public bool IsShown => shown;

    public bool IsDestroyed => destroyed;

    public bool IsRewardedKind => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public event Action<AdValue>? Paid;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToOpen;

    /// <summary>
    /// Age is in seconds on the network's clock, and the limit itself counts as expired: loaded at
    /// 100 with a lifetime of 50, the ad expires at 150.
    /// </summary>
    public bool IsExpired => network.Now() - loadedAt >= network.AdLifetime.TotalSeconds;

    public bool CanShowAd() => !IsShown && !IsDestroyed && !IsExpired;

    public void Show(Action<AdReward>? reward = null)
    {
        if (IsShown || IsDestroyed)
        {
            // The refusal goes through the worker like the other events and leaves the first
            // showing's reward callback untouched.
            network.Worker.Post(() => FailedToOpen?.Invoke(new AdError("the ad was already shown or destroyed")));
            return;
        }
        shown = true;
        onReward = reward;
        network.Present(this);
    }

    public void Destroy()
    {
        destroyed = true;
        network.Destroyed(this);
    }

    /// <summary>What the player (or a script) did; called on the main thread by the card.</summary>
    internal void Act(AdAction action)
    {
        // Taken and cleared before queuing, so a second Act finds null and can't grant the reward
        // twice. The amount is also read now, not when the worker runs.
        var reward = onReward;
        onReward = null;
        var amount = network.RewardAmount;
        network.Worker.Post(() =>
        {
            switch (action)
            {
                case AdAction.FailToOpen:
                    FailedToOpen?.Invoke(new AdError("simulated failure to open"));
                    // Returning skips Closed, because an ad that failed to open has nothing to
                    // close.
                    return;
                // The reward comes before Closed. Formats without a reward fail the guard and
                // raise Closed alone.
                case AdAction.WatchToEnd when IsRewardedKind:
                    reward?.Invoke(new AdReward(amount, "coin"));
                    break;
            }
            Closed?.Invoke();
        });
    }

    internal void RaiseOpened()
    {
        network.Worker.Post(() =>
        {
            Opened?.Invoke();
            Impression?.Invoke();
            Paid?.Invoke(new AdValue(1500, "USD"));
        });
    }

    internal void RaiseClicked() => network.Worker.Post(() => Clicked?.Invoke());
}
