/*
 * Tells apart the ad kinds that loads and scripts name.
 */
namespace Sumtopia.Platform.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}
