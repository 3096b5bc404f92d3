/*
 * Loads, holds, shows and replaces the app-open ad. A loaded ad is stored with its expiry, and the
 * first one is offered straight to the facade, while later ones are held until ShowAppOpenAd is
 * called. Showing raises the cover first and the ad after a delay; closing the ad starts the next
 * load and schedules the cover's removal. Load results and ad events pass through OnMain, because
 * they touch the facade and the fields that the public methods also use.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;

namespace Ridgehaul.Game.Ads;

/// <summary>App-open ads: good for four hours (local clock) after loading, shown behind the facade's black cover.</summary>
public sealed partial class AdmobAdsController
{
    /// <summary>The facade hides its black cover this long after an app-open ad has gone.</summary>
    const float AppOpenCoverHideDelay = 2f;

    /// <summary>Drops the held app-open ad and asks for a new one.</summary>
    public void LoadAppOpenAd()
    {
        try
        {
            if (_appOpenAd is not null) DestroyAd();
            LogExtensions.Log("Loading app open ad.");
            Admob.LoadAppOpen(appOpenAd_id, (ad, error) => OnMain(() => OnAppOpenLoaded(ad, error)));
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void OnAppOpenLoaded(AdmobFullScreenAd? ad, AdError? error)
    {
        if (error is not null)
        {
            LogExtensions.LogError("App open ad failed to load an ad with error : " + error);
            return;
        }
        if (ad is null)
        {
            LogExtensions.LogError("Unexpected error: App open ad load event fired with  null ad and null error.");
            return;
        }
        LogExtensions.Log("App open ad loaded with response : " + ad.ResponseInfo);
        _appOpenAd = ad;
        // Counted from the moment the load result is handled: an ad stored at 10:00 can be shown
        // until just before 14:00, since AppOpenShowable compares with a strict less-than.
        _expireTime = LocalNow() + TIMEOUT;
        RegisterAppOpenEvents(ad);
        // Past this point only for the first ad this controller loads; the mark keeps the reload
        // after each close from bringing up another ad by itself.
        if (isFirstAppOpenAdShown) return;
        isFirstAppOpenAdShown = true;
        Facade?.ShowAppOpenAd();
    }

    void RegisterAppOpenEvents(AdmobFullScreenAd ad)
    {
        ad.OnAdPaid += (value, currency) => OnMain(() => LogExtensions.Log(string.Format("App open ad paid {0} {1}.", value, currency)));
        ad.OnAdImpressionRecorded += () => OnMain(() => LogExtensions.Log("App open ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => LogExtensions.Log("App open ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMain(() => LogExtensions.Log("App open ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            LogExtensions.Log("App open ad full screen content closed.");
            LoadAppOpenAd();
            HideAppOpenCoverLater();
        });
        // A failed showing must lower the cover too, since ShowAppOpenAd raised it before the ad
        // was shown. No load starts here; the next one is left to callers such as
        // IsAppOpenReadyToShow.
        ad.OnAdFullScreenContentFailed += error => OnMain(() =>
        {
            LogExtensions.LogError("App open ad failed to open full screen content with error : " + error);
            HideAppOpenCoverLater();
        });
    }

    /// <summary>
    /// An exception while asking the ad counts as not showable, so callers get a plain yes or no.
    /// </summary>
    bool AppOpenShowable()
    {
        try { return _appOpenAd is { } ad && ad.CanShowAd() && LocalNow() < _expireTime; }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
    }

    /// <summary>Held, showable and not expired; otherwise a new one is asked for.</summary>
    public bool IsAppOpenReadyToShow()
    {
        if (AppOpenShowable()) return true;
        LoadAppOpenAd();
        return false;
    }

    /// <summary>Raises the facade's black cover and shows the app-open ad a moment later.</summary>
    public void ShowAppOpenAd()
    {
        if (!AppOpenShowable())
        {
            LogExtensions.LogError("App open ad is not ready yet.");
            return;
        }
        LogExtensions.Log("Showing app open ad.");
        if (Facade is not { } facade) return;
        facade.lastTimeAppOpenAdCalled = Time.time;
        facade.ShowBlackAppOpenCanvas();
        Invoke(ShowAppOpenAdInvoke, facade.waitTimeToCallAppOpenAfterHideBanner);
    }

    void ShowAppOpenAdInvoke()
    {
        // The held ad may have been released or replaced during the wait, so the field is read
        // again here, and null shows nothing.
        try { _appOpenAd?.Show(); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }

    /// <summary>Releases the held app-open ad.</summary>
    public void DestroyAd()
    {
        if (_appOpenAd is not { } ad) return;
        LogExtensions.Log("Destroying app open ad.");
        // Cleared before Destroy, so an exception there still leaves no released ad held.
        _appOpenAd = null;
        try { ad.Destroy(); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }

    public void LogResponseInfo()
    {
        if (_appOpenAd is { } ad) LogExtensions.Log(ad.ResponseInfo);
    }

    void HideAppOpenCoverLater()
    {
        if (Facade is { } facade) facade.Invoke(facade.HideBlackAppOpenCanvas, AppOpenCoverHideDelay);
    }
}
