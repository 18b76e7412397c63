using Sumtopia.Platform.Links;

namespace Sumtopia.Platform.StoreReview;

/// <summary>The desktop has no rating prompt: the store page opens in the browser instead.</summary>
public sealed class StoreReviewLink(ILinkOpener links, string storePage) : IStoreReview
{
    public void RequestReview() => links.Open(storePage);
}
