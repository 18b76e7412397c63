namespace Sumtopia.Services.CrossPromotion;

/// <summary>Tuning of the wall and the weights.</summary>
public sealed class CrossPromotionConfig
{
    // A config record without this key still shows the usual five cards rather than none.
    public int numberOfShownItems = 5;
    public int showWeightToReduce;
    public int clickWeightToReduce;
    public int consecutiveShowTimeToMassReduce;
    public int consecutiveShowWeightToReduce;
}
