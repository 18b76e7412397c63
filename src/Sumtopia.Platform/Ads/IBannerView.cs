namespace Sumtopia.Platform.Ads;

/// <summary>A banner strip at the top or the bottom of the screen; callbacks come on the network's thread.</summary>
public interface IBannerView
{
    AdBannerPosition Position { get; }

    bool IsVisible { get; }

    event Action<string>? Loaded;
    event Action<AdError>? LoadFailed;
    event Action<AdValue>? Paid;
    event Action? Impression;
    event Action? Clicked;

    void Load(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}
