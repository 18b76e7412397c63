namespace Sumtopia.Platform.Ads;

/// <summary>One ad request; the network records its keywords.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
}
