namespace Sumtopia.Platform.Ads;

/// <summary>
/// A loaded interstitial, rewarded, rewarded interstitial or app-open ad. Its callbacks come on the network's
/// own thread. Show with a reward callback only for the rewarded kinds.
/// </summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }

    string ResponseInfo { get; }

    event Action<AdValue>? Paid;
    event Action? Impression;
    event Action? Clicked;
    event Action? Opened;
    event Action? Closed;
    event Action<AdError>? FailedToOpen;

    bool CanShowAd();

    void Show(Action<AdReward>? onReward = null);

    void Destroy();
}
