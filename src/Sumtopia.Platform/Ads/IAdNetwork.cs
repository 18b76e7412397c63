namespace Sumtopia.Platform.Ads;

/// <summary>The advertising service. Load results arrive on its own thread.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the service; <paramref name="completed"/> runs on the network's thread.</summary>
    void Initialize(Action completed);

    void SetRequestConfiguration(AdRequestConfiguration configuration);

    IBannerView CreateBanner(string unitId, AdBannerPosition position);

    /// <summary>Loads one full-screen ad; the result is an ad, an error, or (oddly) neither.</summary>
    void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> done);
}
