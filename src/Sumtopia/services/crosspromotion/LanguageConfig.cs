/*
 * Holds the promoted items for one language; a list missing from the data reads as empty.
 */
namespace Sumtopia.Services.CrossPromotion;

public sealed class LanguageConfig
{
    public List<ItemPromotionalWall> items = [];
}
