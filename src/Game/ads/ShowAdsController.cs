using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The ad facade. (Skeleton: the fields and operations the network controllers read, write and call;
/// the behaviour is being built.)
/// </summary>
public sealed class ShowAdsController : Singleton<ShowAdsController>
{
    public enum BannerCountType { SingleBanner = 0, DualBanner = 1 }

    public bool showInterstitialAdsFlag;
    public bool showRewardedAdsFlag;
    public bool showBannerAdsFlag;
    public bool showCustomNativeAdsFlag;
    public bool doShowMediatedBanner;
    public bool doShowMediatedAppOpen;
    public bool doShowAppOpenAfterAd;
    public bool doShowInGameAds;
    public float inGameAdsDelayTime = 90f;
    public float interstitialAdDelayTime = 10f;
    public float rewardedAdDelayTime = 30f;
    public float lastTimeInterstitialAdCalled = -30f;
    public float lastTimeRewardedInterstitialAdCalled = -30f;
    public float lastTimeAppOpenAdCalled = -30f;
    public BannerCountType bannerCountType = BannerCountType.DualBanner;
    public bool isCurrentCallIsRewardedCall;
    public float waitTimeToCallAppOpenAfterHideBanner = 0.5f;

    public void InitialAdsCallForAllNetworks() { }
    public void ShowAppOpenAd() { }
    public void ShowBlackBarBannerCanvas() { }
    public void HideBlackBarBannerCanvas() { }
    public void DestroyBlackBarBannerCanvas() { }
    public void ShowBlackAppOpenCanvas() { }
    public void HideBlackAppOpenCanvas() { }
    public void DestroyBlackAppOpenCanvas() { }
    public bool IsInternetAvailable() => false;
}
