/*
 * Carries one app's weight and its shows since the last extra cut.
 */
namespace Sumtopia.Services.CrossPromotion;

public sealed class CrossPromotionWeight
{
    public string GameName = "";
    public int Weight;
    public int ConsecutiveShownTime;
}
