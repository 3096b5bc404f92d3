/*
 * Creates, shows, hides and destroys the banner views and keeps the facade's black bar in step
 * with them. RequestBannerAd rebuilds the view or views of the current layout, while ShowBannerAd
 * reuses what is held and creates the first banner if it is missing. Hiding keeps the views for a
 * later show; destroying drops the references, so the next show has to create again. The public
 * methods log exceptions instead of passing them on.
 */
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// Banners: one banner of the scene's size and position, or two standard banners in the top corners, with
/// the facade's black bar behind them. The views show themselves when they load.
/// </summary>
public sealed partial class AdmobAdsController
{
    /// <summary>
    /// Read from the facade on each use; without a facade bannerCountType answers DualBanner, so
    /// two banners are the fallback.
    /// </summary>
    bool Dual => bannerCountType == ShowAdsController.BannerCountType.DualBanner;

    /// <summary>
    /// SmartBanner has no arm of its own: it takes the default together with values outside the
    /// enum, such as 9, so the switch cannot throw on a bad scene value.
    /// </summary>
    static AdmobBannerSize SizeOf(BannerSize size) => size switch
    {
        BannerSize.Banner => AdmobBannerSize.Banner,
        BannerSize.MediumRectangle => AdmobBannerSize.MediumRectangle,
        BannerSize.IABBanner => AdmobBannerSize.IABBanner,
        BannerSize.Leaderboard => AdmobBannerSize.Leaderboard,
        _ => AdmobBannerSize.SmartBanner,
    };

    /// <summary>Creates (again) the banner view(s) of the facade's layout and loads them.</summary>
    public void RequestBannerAd()
    {
        try
        {
            bannerView?.Destroy();
            // Cleared before the new view is made, so if creation throws, the field is null and a
            // later ShowBannerAd tries again instead of showing a destroyed view.
            bannerView = null;
            CreateFirstBanner();
            if (Dual)
            {
                bannerView_2?.Destroy();
                adPosition_2 = BannerPosition.TopLeft;
                adSize_2 = AdmobBannerSize.Banner;
                bannerView_2 = Admob.CreateBanner(_bannerID_2, adSize_2, adPosition_2);
                bannerView_2.LoadAd();
            }
            Facade?.ShowBlackBarBannerCanvas();
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void CreateFirstBanner()
    {
        // Starts with the dual layout's values, the right corner opposite the second banner's
        // left; the single layout then overwrites both with the scene's choice.
        adPosition = BannerPosition.TopRight;
        adSize = AdmobBannerSize.Banner;
        if (!Dual)
        {
            adSize = SizeOf(adSize_InSingleMode);
            adPosition = adPosition_InSingleMode;
        }
        bannerView = Admob.CreateBanner(_bannerID, adSize, adPosition);
        bannerView.LoadAd();
    }

    /// <summary>The first banner's creation check: create it when it is missing; the black bar either way.</summary>
    void CreateFirstBannerIfMissing()
    {
        if (bannerView is null) CreateFirstBanner();
        Facade?.ShowBlackBarBannerCanvas();
    }

    public void ShowBannerAd()
    {
        try
        {
            ShowOrCreate(bannerView);
            if (Dual) ShowOrCreate(bannerView_2);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void ShowOrCreate(AdmobBannerView? view)
    {
        if (view is null)
        {
            CreateFirstBannerIfMissing();
            return;
        }
        view.Show();
        Facade?.ShowBlackBarBannerCanvas();
    }

    public void HideBannerAd()
    {
        try
        {
            bannerView?.Hide();
            if (Dual) bannerView_2?.Hide();
            Facade?.HideBlackBarBannerCanvas();
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    public void DestroyBannerAd()
    {
        try
        {
            bannerView?.Destroy();
            bannerView = null;
            if (Dual)
            {
                bannerView_2?.Destroy();
                bannerView_2 = null;
            }
            Facade?.DestroyBlackBarBannerCanvas();
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }
}
