/*
 * Creates, shows, hides and destroys the MAX banners in the layout the facade asks for.
 * RequestBannerAd subscribes to the banner events once and then creates one or two banners; when
 * one loads, its event is handed to the main thread, which shows that banner and starts its
 * refresh. The show, hide and destroy calls work on the same unit ids and pick one or two by the
 * current layout. Network exceptions are logged here and do not reach the caller.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Max;

namespace Ridgehaul.Game.Ads;

/// <summary>Banners: one at the top centre, or two in the top corners; each shows itself whenever it loads.</summary>
public sealed partial class ApplovinAdsController
{
    /// <summary>
    /// Lives as long as the controller, so repeated banner requests do not stack handlers and
    /// handle one load several times.
    /// </summary>
    bool _bannerEventsSubscribed;

    /// <summary>
    /// Read through Facade, which checks for the main thread; no facade means a single banner. It
    /// is evaluated at each call, so a layout switched from dual to single after creation leaves
    /// the second banner out of later hide and destroy calls.
    /// </summary>
    bool Dual => Facade?.bannerCountType == ShowAdsController.BannerCountType.DualBanner;

    /// <summary>Creates the banner(s) for the facade's layout; nothing without network.</summary>
    public void RequestBannerAd()
    {
        // Leaves before subscribing or creating anything, and nothing here tries again, so the
        // caller has to repeat the request.
        if (!Reachability.IsReachable) return;
        try
        {
            // Before the banners exist: a load can come back on a pool thread before the next line here runs.
            SubscribeBannerEvents();
            if (Dual)
            {
                Max.CreateBanner(BannerAdUnitId_1, BannerPosition.TopLeft);
                Max.SetBannerBackgroundColor(BannerAdUnitId_1, Color.Clear);
                Max.CreateBanner(BannerAdUnitId_2, BannerPosition.TopRight);
                Max.SetBannerBackgroundColor(BannerAdUnitId_2, Color.Clear);
            }
            else
            {
                Max.CreateBanner(BannerAdUnitId_1, BannerPosition.TopCenter);
                Max.SetBannerBackgroundColor(BannerAdUnitId_1, Color.Black);
            }
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void SubscribeBannerEvents()
    {
        if (_bannerEventsSubscribed) return;
        _bannerEventsSubscribed = true;
        var events = Max.Banner;
        // The event names the unit that loaded, so in the dual layout each corner appears on its
        // own without waiting for the other.
        events.OnAdLoaded += (unit, _) => OnMain(() =>
        {
            ShowBannerAdIndividual(unit);
            LogExtensions.Log("Banner ad loaded");
        });
        events.OnAdLoadFailed += (_, error) => OnMain(() => LogExtensions.LogError("Banner ad failed to load with error code: " + error.Code));
        events.OnAdClicked += (_, _) => OnMain(() => LogExtensions.Log("Banner ad clicked"));
        events.OnAdRevenuePaid += (_, _) => OnMain(() => LogExtensions.Log("Banner ad revenue paid"));
    }

    /// <summary>Shows one banner and starts its automatic refresh.</summary>
    public void ShowBannerAdIndividual(string bannerAdId)
    {
        try
        {
            Max.ShowBanner(bannerAdId);
            Max.StartBannerAutoRefresh(bannerAdId);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    public void ShowBannerAd()
    {
        ShowBannerAdIndividual(BannerAdUnitId_1);
        if (Dual) ShowBannerAdIndividual(BannerAdUnitId_2);
    }

    public void HideBannerAd() => OnBanners((max, unit) => max.HideBanner(unit));

    public void DestroyBannerAd() => OnBanners((max, unit) => max.DestroyBanner(unit));

    void OnBanners(Action<MaxAds, string> act)
    {
        try
        {
            act(Max, BannerAdUnitId_1);
            if (Dual) act(Max, BannerAdUnitId_2);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }
}
