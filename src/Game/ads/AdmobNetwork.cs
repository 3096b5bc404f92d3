/*
 * Forwards ad calls to the AdMob controller, which is looked up afresh on each use, so no stale
 * instance is held here when the controller goes or is replaced.
 */
namespace Ridgehaul.Game.Ads;

/// <summary>The second network through its controller; with no controller running it has nothing.</summary>
public sealed class AdmobNetwork : IAdNetwork
{
    static AdmobAdsController? C => AdmobAdsController.instance;

    /// <summary>
    /// The controller's mark has three states; null (not asked) and false (still starting) both
    /// count as not started.
    /// </summary>
    public bool Started => AdmobAdsController.isAdmobInitialized == true;
    public bool InterstitialReady() => C?.IsInterstitialAdAvailable() == true;
    public void ShowInterstitial() => C?.ShowInterstitialAd();
    public bool RewardedReady() => C?.IsRewardedInterstitialAdAvailable() == true;
    public void ShowRewarded() => C?.ShowRewardedInterstitialAd();
    public bool AppOpenReady() => C?.IsAppOpenReadyToShow() == true;
    public void ShowAppOpen() => C?.ShowAppOpenAd();
    public void LoadAppOpen() => C?.LoadAppOpenAd();
    public void RequestBanner() => C?.RequestBannerAd();
    public void ShowBanner() => C?.ShowBannerAd();
    public void HideBanner() => C?.HideBannerAd();
    public void DestroyBanner() => C?.DestroyBannerAd();
    public void BeginFullScreenLoading() { }
}
