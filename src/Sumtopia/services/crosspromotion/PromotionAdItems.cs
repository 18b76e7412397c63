using Sumtopia.Engine;
using Sumtopia.Platform.Ads;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>What the simulated ad card shows: our own promoted apps, each as its shipped card picture and its name.</summary>
public static class PromotionAdItems
{
    public const string PictureFolder = "DefaultMoreGames/Cards";

    /// <summary>
    /// One item per app of the shipped list that has a card picture. App names are names, the same in every
    /// language, so the name stands as its own term.
    /// </summary>
    public static IReadOnlyList<AdItem> FromShippedList()
    {
        var list = MoreGameReader.Parse(PromotionRemoteConfig.GetDefaultConfig(), Consts.DefaultMoregameFileLocation);
        return [.. (list?.Items ?? [])
            .Select(item => new AdItem(PictureFolder + "/" + item.anim.ToLowerInvariant(), item.name))
            .Where(item => Resources.Exists(item.Sprite))];
    }
}
