namespace Ridgehaul.Game.Ads;

/// <summary>
/// One application's entry in the ad-flag document, with the value each field takes when the document
/// leaves it out. The three delays travel as text holding a whole number of seconds.
/// </summary>
public sealed class AdsToShowFlagStruct
{
    public string? BundleId { get; set; }
    public bool ShowAdsFlag { get; set; }
    public bool DoShowMediatedBanner { get; set; }
    public bool DoShowMediatedAppOpen { get; set; }
    public bool DoShowAppOpenAfterAd { get; set; }
    public bool ShowCustomNativeAdsFlag { get; set; }
    public bool ShowBannerAdsFlag { get; set; } = true;
    public bool ShowRewardedAdsFlag { get; set; } = true;
    public bool ShowInGameAds { get; set; } = true;
    public string? InGameAdsDelayTime { get; set; } = "120";
    public string? BundleVersionCode { get; set; }
    public string? InterstitialAdDelayTime { get; set; } = "10";
    public string? RewardedAdDelayTime { get; set; } = "30";
}
