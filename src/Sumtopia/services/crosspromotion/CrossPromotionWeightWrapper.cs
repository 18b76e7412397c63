/*
 * Root object of the stored weight JSON, wrapping the record list.
 */
namespace Sumtopia.Services.CrossPromotion;

public sealed class CrossPromotionWeightWrapper
{
    public List<CrossPromotionWeight> crossPromotionWeights = [];
}
