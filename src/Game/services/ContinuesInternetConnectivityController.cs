using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Services;

/// <summary>
/// Watches the device's network reachability every <see cref="waitTimeToCheck"/> seconds, counted in fixed
/// physics steps so the count goes on while the game is frozen. When the network is lost it saves the time
/// scale, freezes the game and shows the no-internet screen; when it is back it restores that time scale,
/// hides the screen and asks the ad facade for an interstitial (AdMob first, not as rewarded).
/// </summary>
public sealed class ContinuesInternetConnectivityController : Singleton<ContinuesInternetConnectivityController>
{
    public float waitTimeToCheck = 5f;
    public SceneObject? internetConnectivityCanvas;
    public float timeCounter;
    public float lastTimeScale = 1f;

    /// <summary>Times the watch froze the game, and unfroze it, in this component's life.</summary>
    public int frozenCount;
    public int resumedCount;
    /// <summary>Interstitials asked of the ad facade on the network's return.</summary>
    public int interstitialRequests;

    protected override void Update()
    {
        timeCounter += Time.fixedDeltaTime;
        if (timeCounter < waitTimeToCheck) return;
        timeCounter = 0f;
        var reachable = IsInternetAvailable();
        var shown = internetConnectivityCanvas is { ActiveSelf: true };
        if (reachable && shown)
        {
            Time.timeScale = lastTimeScale;
            internetConnectivityCanvas!.SetActive(false);
            resumedCount++;
            LogExtensions.Log("The network is back; the game carries on.");
            if (ShowAdsController.instance is { } ads)
            {
                interstitialRequests++;
                ads.ShowInterstitialAd(true, false);
            }
        }
        else if (!reachable && !shown && internetConnectivityCanvas is not null)
        {
            lastTimeScale = Time.timeScale;
            Time.timeScale = 0f;
            internetConnectivityCanvas.SetActive(true);
            frozenCount++;
            LogExtensions.Log("The network is gone; the game waits for it.");
        }
    }

    public bool IsInternetAvailable() => Application.internetReachability != NetworkReachability.NotReachable;

    public void PauseTimeScale()
    {
        lastTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    public void ResumeTimeScale() => Time.timeScale = lastTimeScale;
}
