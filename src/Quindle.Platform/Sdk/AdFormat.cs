/*
 * Names the advert kinds; AdNetwork counts shows under each one's number.
 */
namespace Quindle.Platform.Sdk;

public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}
