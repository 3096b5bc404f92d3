using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The on-screen gauge of the next gameplay ad: once a second (game time) it shows the seconds left
/// (countdown included) and fills its bar as the ad approaches, and hides itself while gameplay ads are off.
/// </summary>
public sealed class NextAdTimerUIController : Behaviour
{
    public SceneObject? adTimerPanel;
    public Image? fillerBar;
    public Text? secondsValueText;
    public float waitTime;

    /// <summary>Whole seconds to the next gameplay ad, its countdown included.</summary>
    public static int RemainingTimeToShowAd(float inGameAdsDelayTime, float timeCounterToShowAd) =>
        (int)(inGameAdsDelayTime - timeCounterToShowAd) + (int)ShowAdsPeriodicallyGamePlay.CountdownSeconds;

    protected override void Update()
    {
        waitTime = MathF.Max(0f, waitTime - Time.deltaTime);
        if (waitTime > 0f) return;
        waitTime = 1f;
        if (ShowAdsController.instance is { showInterstitialAdsFlag: true, doShowInGameAds: true } ads
            && ShowAdsPeriodicallyGamePlay.instance is { } periodic)
        {
            if (adTimerPanel is { ActiveSelf: false }) adTimerPanel.SetActive(true);
            var seconds = Math.Clamp(RemainingTimeToShowAd(ads.inGameAdsDelayTime, periodic.timeCounterToShowAd), 0, 500);
            if (secondsValueText is not null) secondsValueText.text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " SEC";
            if (fillerBar is not null)
                fillerBar.fillAmount = ads.inGameAdsDelayTime > 0f ? Math.Clamp(periodic.timeCounterToShowAd / ads.inGameAdsDelayTime, 0f, 1f) : 1f;
        }
        else if (adTimerPanel is { ActiveSelf: true })
        {
            adTimerPanel.SetActive(false);
        }
    }
}
