using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Max;

namespace Ridgehaul.Game.Ads;

/// <summary>App-open ads: loaded on demand, shown behind the facade's black cover.</summary>
public sealed partial class ApplovinAdsController
{
    /// <summary>The facade hides its black cover this long after an app-open ad has gone.</summary>
    const float AppOpenCoverHideDelay = 2f;

    /// <summary>Asks the network for an app-open ad.</summary>
    public void LoadAppOpenAd()
    {
        try { Max.LoadAppOpenAd(AppOpenAdUnitId); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }

    /// <summary>Ready to show; otherwise starts a load and answers false.</summary>
    public bool IsAppOpenReadyToShow()
    {
        if (AppOpenReady()) return true;
        LoadAppOpenAd();
        return false;
    }

    /// <summary>Raises the facade's black cover and shows the app-open ad a moment later; not ready: starts a load.</summary>
    public void ShowAdIfReady()
    {
        if (!AppOpenReady())
        {
            LoadAppOpenAd();
            return;
        }
        if (Facade is not { } facade) return;
        facade.lastTimeAppOpenAdCalled = Time.time;
        facade.ShowBlackAppOpenCanvas();
        Invoke(ShowAppOpenAdInvoke, facade.waitTimeToCallAppOpenAfterHideBanner);
    }

    bool AppOpenReady()
    {
        try { return Max.IsAppOpenAdReady(AppOpenAdUnitId); }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
    }

    void ShowAppOpenAdInvoke()
    {
        try { Max.ShowAppOpenAd(AppOpenAdUnitId); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }

    /// <summary>An app-open ad has gone: load the next one; the cover goes 2 s later.</summary>
    public void OnAppOpenDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        LoadAppOpenAd();
        HideAppOpenCoverLater();
    }

    /// <summary>The first app-open ad of the run is offered to the facade as soon as it loads, when the facade prefers this network for them.</summary>
    public void OnAppOpenLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        if (isFirstAppOpenAdShown || Facade is not { doShowMediatedAppOpen: true } facade) return;
        isFirstAppOpenAdShown = true;
        facade.ShowAppOpenAd();
    }

    public void OnAdLoadFailedEvent(string adUnitId, AdError error) => LogExtensions.Log(error.Message);

    void HideAppOpenCoverLater()
    {
        if (Facade is { } facade) facade.Invoke(facade.HideBlackAppOpenCanvas, AppOpenCoverHideDelay);
    }
}
