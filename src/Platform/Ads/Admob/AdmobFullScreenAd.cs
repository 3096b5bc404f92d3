#pragma warning disable CS0067 // contract: raised once the client is built
namespace Ridgehaul.Platform.Ads.Admob;

/// <summary>
/// One loaded full-screen ad (interstitial, rewarded interstitial or app-open). Its events are raised on
/// thread-pool threads.
/// </summary>
public sealed class AdmobFullScreenAd
{
    internal AdmobFullScreenAd() => throw new NotImplementedException();

    public AdFormat Format => throw new NotImplementedException();

    /// <summary>Text describing the fill (creative id, endpoint), for the log.</summary>
    public string ResponseInfo => throw new NotImplementedException();

    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not destroyed, not shown yet, and nothing else full-screen is up.</summary>
    public bool CanShowAd() => throw new NotImplementedException();

    public void Show() => throw new NotImplementedException();

    /// <summary>Shows a rewarded interstitial; the callback runs (on a pool thread) when the reward is earned.</summary>
    public void Show(Action<AdmobReward> onReward) => throw new NotImplementedException();

    public void Destroy() => throw new NotImplementedException();
}

/// <summary>A banner view. Load, show, hide and destroy are called on the main thread.</summary>
public sealed class AdmobBannerView
{
    internal AdmobBannerView() => throw new NotImplementedException();

    public string AdUnitId => throw new NotImplementedException();
    public BannerPosition Position => throw new NotImplementedException();
    public AdmobBannerSize Size => throw new NotImplementedException();

    public void LoadAd() => throw new NotImplementedException();
    public void Show() => throw new NotImplementedException();
    public void Hide() => throw new NotImplementedException();
    public void Destroy() => throw new NotImplementedException();
}
