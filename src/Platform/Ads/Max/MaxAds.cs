using Ridgehaul.Engine;

#pragma warning disable CS0067 // contract: raised once the client is built
namespace Ridgehaul.Platform.Ads.Max;

/// <summary>
/// The desktop client of the mediation network ("AppLovin MAX"): an SDK key, a start with a
/// started event, and per format load / is-ready / show with the events of <see cref="MaxAdEvents"/>.
/// Loads are fill requests to the publisher server; full-screen ads and banners are drawn in the window by
/// the <see cref="AdPresenter"/>. Every event is raised on a thread-pool thread.
/// Operations are called on the main thread.
/// </summary>
public sealed class MaxAds
{
    public const string DisplayName = "AppLovin MAX";
    public const string NetworkSegment = "max";

    public MaxAds(IAdFillSource fills) => throw new NotImplementedException();

    /// <summary>The client the game's controller uses in this runtime (created from the publisher address on first use; tests may replace it).</summary>
    public static MaxAds Shared { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    public MaxAdEvents Interstitial { get; } = new();
    public MaxAdEvents Rewarded { get; } = new();
    public MaxAdEvents AppOpen { get; } = new();
    public MaxAdEvents Banner { get; } = new();

    /// <summary>Raised (on a pool thread) when the start asked for by <see cref="InitializeSdk"/> completes.</summary>
    public event Action? OnSdkInitialized;

    public void SetSdkKey(string key) => throw new NotImplementedException();
    public void InitializeSdk() => throw new NotImplementedException();
    public bool IsInitialized => throw new NotImplementedException();

    public void LoadInterstitial(string adUnitId) => throw new NotImplementedException();
    public bool IsInterstitialReady(string adUnitId) => throw new NotImplementedException();
    public void ShowInterstitial(string adUnitId) => throw new NotImplementedException();

    public void LoadRewardedAd(string adUnitId) => throw new NotImplementedException();
    public bool IsRewardedAdReady(string adUnitId) => throw new NotImplementedException();
    public void ShowRewardedAd(string adUnitId) => throw new NotImplementedException();

    public void LoadAppOpenAd(string adUnitId) => throw new NotImplementedException();
    public bool IsAppOpenAdReady(string adUnitId) => throw new NotImplementedException();
    public void ShowAppOpenAd(string adUnitId) => throw new NotImplementedException();

    /// <summary>Creates a banner at a position and loads it; it refreshes itself once auto-refresh is started.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position) => throw new NotImplementedException();
    public void SetBannerBackgroundColor(string adUnitId, Color color) => throw new NotImplementedException();
    public void ShowBanner(string adUnitId) => throw new NotImplementedException();
    public void HideBanner(string adUnitId) => throw new NotImplementedException();
    public void DestroyBanner(string adUnitId) => throw new NotImplementedException();
    public void StartBannerAutoRefresh(string adUnitId) => throw new NotImplementedException();

    /// <summary>What the ads debug panel shows: start state, and per unit its load state and last error.</summary>
    public AdNetworkSnapshot Snapshot() => throw new NotImplementedException();
}
