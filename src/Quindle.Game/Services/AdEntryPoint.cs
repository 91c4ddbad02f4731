using Quindle.Platform.Scenes;

namespace Quindle.Game.Services;

/// <summary>
/// What a race screen calls to show adverts. Each call goes to the ad service when one is alive and does nothing
/// otherwise, so a scene started on its own runs without adverts.
/// </summary>
public abstract class AdEntryPoint : Component
{
    public void ShowBanner() => ServicesManager.Live(Host)?.ShowBannerAdmob();

    public void ShowIn() => ServicesManager.Live(Host)?.ShowInterstitialAdmob();

    public void ShowVideo() => ServicesManager.Live(Host)?.ShowRewardedVideoAdAdmob();
}
