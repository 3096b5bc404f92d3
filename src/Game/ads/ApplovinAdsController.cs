using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The mediation network's controller behind the ad facade. (Skeleton: the public surface the facade
/// calls; the behaviour is being built.)
/// </summary>
public sealed class ApplovinAdsController : Singleton<ApplovinAdsController>
{
    public string MaxSdkKey = "";
    public string AppOpenAdUnitId = "ENTER_AppOpen_AD_UNIT_ID_HERE";
    public string BannerAdUnitId_1 = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string BannerAdUnitId_2 = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string InterstitialAdUnitId = "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedAdUnitId = "ENTER_REWARD_AD_UNIT_ID_HERE";

    public bool IsInitialized() => false;
    public void InitialAdsCallForApplovin() { }
    public void InitializeAllAds() { }
    public bool IsInterstitialAdAvailable() => false;
    public void ShowInterstitialAd() { }
    public bool IsRewardedAdAvailable() => false;
    public void ShowRewardedAd() { }
    public bool IsAppOpenReadyToShow() => false;
    public void ShowAdIfReady() { }
    public void LoadAppOpenAd() { }
    public void RequestBannerAd() { }
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void DestroyBannerAd() { }
}
