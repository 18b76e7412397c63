/*
 * Holds the fallback of 30 seconds between card turns and the resource paths of the shipped list
 * and card art.
 */
namespace Sumtopia.Services.CrossPromotion;

public static class Consts
{
    public const int DefaultAnimShowTime = 30;
    public const string CrossPromotionConfig = "cross_promotion";
    public const string AnimShowTimeConfig = "anim_show_time";
    public const string DefaultMoregameFileLocation = "DefaultMoreGames/moregames";
    public const string DefaultAnimFolderLocation = "DefaultMoreGames/SpineModel";
}
