namespace Ridgehaul.Platform.Ads.Admob;

/// <summary>How the network's start went: one state per adapter (on the desktop, the one fill endpoint).</summary>
public sealed record AdmobInitStatus(IReadOnlyDictionary<string, string> AdapterStates);

/// <summary>The reward a rewarded interstitial paid (the game does not use type and amount).</summary>
public sealed record AdmobReward(string Type, double Amount);

/// <summary>
/// The desktop client of the second network ("AdMob"): a start with a completion, and per format a load
/// with a completion that hands over an ad object (<see cref="AdmobFullScreenAd"/>) or an error, and banner
/// views. Loads are fill requests to the publisher server; ads are drawn in the window by the
/// <see cref="AdPresenter"/>. Every completion and event is raised on a thread-pool thread.
/// Operations are called on the main thread.
/// </summary>
public sealed class AdmobAds
{
    public const string DisplayName = "AdMob";
    public const string NetworkSegment = "admob";

    public AdmobAds(IAdFillSource fills) => throw new NotImplementedException();

    /// <summary>The client the game's controller uses in this runtime (created from the publisher address on first use; tests may replace it).</summary>
    public static AdmobAds Shared { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Devices that get test ads (kept and logged; the desktop network serves sample creatives to all).</summary>
    public void SetTestDeviceIds(IReadOnlyList<string> ids) => throw new NotImplementedException();

    /// <summary>Starts the network; the completion gets the adapter states, or null when the start failed.</summary>
    public void Initialize(Action<AdmobInitStatus?> completed) => throw new NotImplementedException();

    public void LoadInterstitial(string adUnitId, Action<AdmobFullScreenAd?, AdError?> completed) => throw new NotImplementedException();
    public void LoadRewardedInterstitial(string adUnitId, Action<AdmobFullScreenAd?, AdError?> completed) => throw new NotImplementedException();
    public void LoadAppOpen(string adUnitId, Action<AdmobFullScreenAd?, AdError?> completed) => throw new NotImplementedException();

    /// <summary>A banner view at a position; it shows itself when it has loaded (<see cref="AdmobBannerView.LoadAd"/>).</summary>
    public AdmobBannerView CreateBanner(string adUnitId, AdmobBannerSize size, BannerPosition position) => throw new NotImplementedException();

    public AdNetworkSnapshot Snapshot() => throw new NotImplementedException();
}

/// <summary>The banner sizes the network knows (the game maps its own enumeration onto these).</summary>
public enum AdmobBannerSize
{
    Banner,
    SmartBanner,
    MediumRectangle,
    IABBanner,
    Leaderboard,
}
