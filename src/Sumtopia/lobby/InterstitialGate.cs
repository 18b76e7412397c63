using Sumtopia.Engine;
using Sumtopia.Services.Ads;
using static Sumtopia.Core.Config;

namespace Sumtopia.Lobby;

/// <summary>
/// A screen's buttons that wait for the interstitial flow: the tapped button's value is held, the ad is asked for,
/// and when the facade reports the flow over the action of the value then held runs; afterwards it is back to none.
/// A completion caused by another screen's request finds none of this screen's values and runs nothing.
/// </summary>
public sealed class InterstitialGate(Interstitial_Type none, Func<Interstitial_Type, Task?> actionOf)
{
    private readonly Interstitial_Type none = none;
    private bool subscribed;

    public Interstitial_Type Pending { get; set; } = none;

    public void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        QuillAdvertising.InterstitialAdCompleted += Completed;
    }

    public void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        QuillAdvertising.InterstitialAdCompleted -= Completed;
    }

    /// <summary>The value is set before the request: with no ad to show the facade completes inside the call.</summary>
    public void Ask(Interstitial_Type type, string reason)
    {
        Pending = type;
        QuillAdvertising.ShowInterstitialAd(reason);
    }

    public void Completed() => Run().Forget("action after the interstitial");

    private async Task Run()
    {
        var action = actionOf(Pending);
        if (action != null) await action;
        Pending = none;
    }
}
