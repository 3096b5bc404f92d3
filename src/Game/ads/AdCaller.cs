using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// Asks the ad facade for an ad when its object is enabled (an interstitial, a rewarded ad, or both) or
/// when a button calls it. A rewarded request first stores this caller's reward id with the reward
/// dispatcher; the default 9999 pays nothing.
/// </summary>
public sealed class AdCaller : Behaviour
{
    public bool doForceToPlayAdmobAd = true;
    public bool doShowStaticAdOnEnable = true;
    public bool doShowRewardedAdOnEnable;
    public int currentRewardedAdId = Data_Container.AdCallerDefaultId;

    protected override void OnEnable()
    {
        if (doShowStaticAdOnEnable) ShowStaticAd(false);
        if (doShowRewardedAdOnEnable) ShowRewardedAd();
    }

    public void ShowStaticAd(bool doConsiderAsRewardedAd)
    {
        if (doConsiderAsRewardedAd) Data_Container.currentRewardedAdId = currentRewardedAdId;
        ShowAdsController.instance?.ShowInterstitialAd(doForceToPlayAdmobAd, doConsiderAsRewardedAd);
    }

    public void ShowRewardedAd()
    {
        Data_Container.currentRewardedAdId = currentRewardedAdId;
        ShowAdsController.instance?.ShowRewardedAd(doForceToPlayAdmobAd);
    }

    public bool IsInternetAvailable() => Reachability.IsReachable;
}
