namespace Ridgehaul.Game.Ads;

/// <summary>
/// One ad network as the facade sees it: whether it has started, and per format a readiness question
/// (which may start a load when the answer is no) and the call that shows. The network controllers stand
/// behind it (<see cref="MaxNetwork"/>, <see cref="AdmobNetwork"/>).
/// </summary>
public interface IAdNetwork
{
    bool Started { get; }
    bool InterstitialReady();
    void ShowInterstitial();
    bool RewardedReady();
    void ShowRewarded();
    bool AppOpenReady();
    void ShowAppOpen();
    void LoadAppOpen();
    void RequestBanner();
    void ShowBanner();
    void HideBanner();
    void DestroyBanner();
    /// <summary>Sets up interstitial and rewarded loading once the start-up step runs (MAX only).</summary>
    void BeginFullScreenLoading();
}
