/*
 * Passes each facade question or command straight to the ad controller, keeping no state of its
 * own.
 */
namespace Ridgehaul.Game.Ads;

/// <summary>The mediation network through its controller; with no controller running it has nothing.</summary>
public sealed class MaxNetwork : IAdNetwork
{
    /// <summary>
    /// Read afresh on each use, so a controller created or replaced later is picked up.
    /// </summary>
    static ApplovinAdsController? C => ApplovinAdsController.instance;

    /// <summary>
    /// A missing controller yields null, which the comparison turns into false.
    /// </summary>
    public bool Started => C?.IsInitialized() == true;
    public bool InterstitialReady() => C?.IsInterstitialAdAvailable() == true;
    public void ShowInterstitial() => C?.ShowInterstitialAd();
    public bool RewardedReady() => C?.IsRewardedAdAvailable() == true;
    public void ShowRewarded() => C?.ShowRewardedAd();
    public bool AppOpenReady() => C?.IsAppOpenReadyToShow() == true;
    public void ShowAppOpen() => C?.ShowAdIfReady();
    public void LoadAppOpen() => C?.LoadAppOpenAd();
    public void RequestBanner() => C?.RequestBannerAd();
    public void ShowBanner() => C?.ShowBannerAd();
    public void HideBanner() => C?.HideBannerAd();
    public void DestroyBanner() => C?.DestroyBannerAd();
    /// <summary>
    /// With no controller the call is dropped, not queued for later.
    /// </summary>
    public void BeginFullScreenLoading() => C?.InitializeAllAds();
}
