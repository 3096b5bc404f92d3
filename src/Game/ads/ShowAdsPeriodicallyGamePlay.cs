using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The gameplay interstitial at a fixed period: it counts game time while the level is being driven with a
/// network and the server allows gameplay ads, and once the period has passed and an interstitial is
/// ready it puts up a three-second countdown, then a black screen, then asks the ad facade for an
/// interstitial. The counter starts again from 0 only when a countdown begins, so an ad that becomes
/// ready late is shown at once (after its countdown). The two panels are made from their templates on
/// first use and belong to the scene.
/// </summary>
public sealed class ShowAdsPeriodicallyGamePlay : Singleton<ShowAdsPeriodicallyGamePlay>
{
    /// <summary>Seconds the countdown lasts (the gauge adds them to the time left).</summary>
    public const float CountdownSeconds = 3f;

    public float timeCounterToShowAd;
    public Template? canvasBlackAdsTemplate;
    public SceneObject? canvasBlackAdsInstantiateObject;
    public Text? timeCounterTextComponent;
    public Template? canvasBlackAdsCounterTemplate;
    public SceneObject? canvasBlackAdsCounterInstantiateObject;

    /// <summary>Whether a countdown (with its black screen and ad request) is running.</summary>
    public bool CountingDown { get; private set; }

    /// <summary>Countdowns begun in this scene.</summary>
    public int Countdowns { get; private set; }

    /// <summary>The countdown's text for a counter value (its whole seconds, the number in red).</summary>
    public static string CountdownText(float counter) =>
        "Ad. Loading.\r\nAd Will Show in <color=\"red\">" + ((int)counter).ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color> Seconds";

    protected override void Update()
    {
        if (ShowAdsController.instance is not { } ads || !Reachability.IsReachable || !ads.doShowInGameAds) return;
        // Only while the level is being driven: not behind the opening view, a result screen or the pause screen.
        if (GameManager.instance is not { IsDriving: true }) return;
        timeCounterToShowAd += Time.deltaTime;
        if (CountingDown || !IsInterstitialAdAvailable(ads)) return;
        if (timeCounterToShowAd > ads.inGameAdsDelayTime && Time.time > ads.lastTimeInterstitialAdCalled + ads.inGameAdsDelayTime)
        {
            timeCounterToShowAd = 0f;
            ShowBlackCounterCanvas();
            StartRoutine(Countdown(ads));
        }
    }

    /// <summary>Whether the facade would show an interstitial now (its switch and spacings) and a network has one.</summary>
    static bool IsInterstitialAdAvailable(ShowAdsController ads)
    {
        if (!ads.showInterstitialAdsFlag) return false;
        var t = Time.time;
        if (!(t > ads.lastTimeInterstitialAdCalled + ads.interstitialAdDelayTime) || !(t > ads.lastTimeAppOpenAdCalled + ads.interstitialAdDelayTime)) return false;
        if (ads.Admob.Started && ads.Admob.InterstitialReady()) return true;
        return ads.Max.InterstitialReady();
    }

    IEnumerator Countdown(ShowAdsController ads)
    {
        CountingDown = true;
        Countdowns++;
        try
        {
            var counter = CountdownSeconds;
            do
            {
                counter = MathF.Max(0f, counter - Time.deltaTime);
                if (timeCounterTextComponent is null && canvasBlackAdsCounterInstantiateObject is { IsDestroyed: false } panel)
                    timeCounterTextComponent = panel.GetComponentInChildren<Text>(includeInactive: true);
                if (timeCounterTextComponent is { IsDestroyed: false } text) text.text = CountdownText(counter);
                yield return WaitForEndOfFrame.Instance;
            }
            while (counter > 0f);
            ShowBlackAdsCanvas();
            yield return new WaitForSeconds(1f);
            HideBlackCounterCanvas();
            if (!ads.IsDestroyed) ads.ShowInterstitialAd(doForceAdmobAd: true, doConsiderAsRewardedAd: false);
            yield return new WaitForSeconds(1f);
            HideBlackAdsCanvas();
        }
        finally
        {
            CountingDown = false;
        }
    }

    public void ShowBlackAdsCanvas() => Show(ref canvasBlackAdsInstantiateObject, canvasBlackAdsTemplate, nameof(canvasBlackAdsTemplate));
    public void HideBlackAdsCanvas() => Hide(canvasBlackAdsInstantiateObject);
    public void DestroyBlackAdsCanvas() => Remove(ref canvasBlackAdsInstantiateObject);

    public void ShowBlackCounterCanvas() => Show(ref canvasBlackAdsCounterInstantiateObject, canvasBlackAdsCounterTemplate, nameof(canvasBlackAdsCounterTemplate));
    public void HideBlackCounterCanvas() => Hide(canvasBlackAdsCounterInstantiateObject);

    public void DestroyBlackCounterCanvas()
    {
        Remove(ref canvasBlackAdsCounterInstantiateObject);
        timeCounterTextComponent = null;
    }

    void Show(ref SceneObject? copy, Template? template, string templateName)
    {
        if (copy is null || copy.IsDestroyed)
        {
            copy = null;
            if (template is null)
            {
                LogExtensions.LogWarning($"The gameplay ads have no {templateName} to show.", SceneObject);
                return;
            }
            copy = template.Instantiate();
        }
        copy.SetActive(true);
    }

    static void Hide(SceneObject? copy)
    {
        if (copy is { IsDestroyed: false }) copy.SetActive(false);
    }

    static void Remove(ref SceneObject? copy)
    {
        if (copy is { IsDestroyed: false }) copy.Destroy();
        copy = null;
    }
}
