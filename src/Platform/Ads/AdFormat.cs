namespace Ridgehaul.Platform.Ads;

/// <summary>The kinds of ad a network fills.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}

/// <summary>Where a banner sits on the screen (the top edge only: the driving controls live at the bottom).</summary>
public enum BannerPosition
{
    TopCenter = 0,
    TopLeft = 2,
    TopRight = 3,
}
