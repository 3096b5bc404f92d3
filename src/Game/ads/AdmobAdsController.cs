using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The second network's controller behind the ad facade, with the consent gathering. (Skeleton: the
/// public surface the facade calls; the behaviour is being built.)
/// </summary>
public sealed class AdmobAdsController : Singleton<AdmobAdsController>
{
    static readonly RuntimeLocal<StaticState> State = new();

    /// <summary>No value: start not requested (or failed); false: requested; true: started. Per run.</summary>
    public static bool? isAdmobInitialized
    {
        get => (State.Value ??= new StaticState()).Initialized;
        set => (State.Value ??= new StaticState()).Initialized = value;
    }

    public bool IsInterstitialAdAvailable() => false;
    public void ShowInterstitialAd() { }
    public bool IsRewardedInterstitialAdAvailable() => false;
    public void ShowRewardedInterstitialAd() { }
    public void LoadAppOpenAd() { }
    public bool IsAppOpenReadyToShow() => false;
    public void ShowAppOpenAd() { }
    public void RequestBannerAd() { }
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void DestroyBannerAd() { }

    sealed class StaticState
    {
        public bool? Initialized;
    }
}
