namespace Sumtopia.Services.Ads;

/// <summary>The shipped ad-unit list; only <see cref="Android"/> is used, on every platform.</summary>
public sealed class AdsList
{
    public string Comment = "";
    public List<Ads> Android = [];
    public List<Ads> IOS = [];
}
