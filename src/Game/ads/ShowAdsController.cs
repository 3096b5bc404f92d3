using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads.Admob;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The ad facade: the one place game code asks for ads. It holds the switches and spacings the server
/// flags write, picks the network for each request (with a fallback to the other one), keeps the
/// cooldowns on game time, starts ad loading once both networks have started and the flags have arrived,
/// shows app-open ads when the game comes back to the front, and owns the three overlays (banner bar,
/// app-open cover, "no video" notice).
/// Listens to: the application pause, the network's foreground notice (<see cref="AppStateNotifier.AppStateChanged"/>,
/// once ads have started). Raises: nothing (the networks' controllers report what the ads did).
/// </summary>
public sealed partial class ShowAdsController : Singleton<ShowAdsController>
{
    public enum BannerCountType { SingleBanner = 0, DualBanner = 1 }

    /// <summary>Shown when a rewarded ad is asked for and none can be shown.</summary>
    public const string NoVideoText = "No video available right now. Try again later.";

    /// <summary>Fixed spacing of app-open ads after any full-screen ad, in seconds of game time.</summary>
    public const float AppOpenSpacing = 5f;

    /// <summary>How long the "no video" notice stays up, in seconds of game time.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>Banner retries when the chosen network has not started yet (after 5, 10 and 15 s).</summary>
    public const int BannerRetries = 3;

    public bool showInterstitialAdsFlag;
    public bool showRewardedAdsFlag;
    public bool showBannerAdsFlag;
    public bool showCustomNativeAdsFlag;
    public bool doShowMediatedBanner;
    public bool doShowMediatedAppOpen;
    public bool doShowAppOpenAfterAd;
    public bool doShowInGameAds;
    public float inGameAdsDelayTime = 90f;
    public float interstitialAdDelayTime = 10f;
    public float rewardedAdDelayTime = 30f;
    public float lastTimeInterstitialAdCalled = -30f;
    public float lastTimeRewardedInterstitialAdCalled = -30f;
    public float lastTimeAppOpenAdCalled = -30f;
    public BannerCountType bannerCountType = BannerCountType.DualBanner;
    public bool isCurrentCallIsRewardedCall;
    public Template? canvasBlackBarTemplate;
    public SceneObject? canvasBlackBarInstantiateObject;
    public Template? canvasBlackAppOpenTemplate;
    public SceneObject? canvasBlackAppOpenInstantiateObject;
    bool isInitialAdsCallForAllNetworksAlreadyCalled;
    bool isApplicationPaused;
    public float waitTimeToCallAppOpenAfterHideBanner = 0.5f;
    int bannerLoadCount;
    public Template? adNotAvailableCanvasTemplate;
    public SceneObject? adNotAvailableCanvasInstance;

    bool _subscribed;

    /// <summary>Whether the start-up step (ad loading) has run this run.</summary>
    public bool AdsStarted => isInitialAdsCallForAllNetworksAlreadyCalled;

    /// <summary>Banner retries used so far.</summary>
    public int BannerLoadCount => bannerLoadCount;

    /// <summary>The mediation network (its controller unless replaced).</summary>
    public IAdNetwork Max { get; set; } = new MaxNetwork();

    /// <summary>The second network (its controller unless replaced).</summary>
    public IAdNetwork Admob { get; set; } = new AdmobNetwork();

    /// <summary>
    /// Asks for a rewarded ad that pays <paramref name="rewardId"/> when watched (the id goes to the reward
    /// dispatcher first). With no facade running the player is told there is no video; nothing is paid.
    /// </summary>
    public static bool ShowRewardedAdFor(int rewardId)
    {
        Data_Container.currentRewardedAdId = rewardId;
        if (instance is { } ads) return ads.ShowRewardedAd(false);
        if (Runtime.Current is { } runtime) runtime.Toasts.Show(NoVideoText);
        return false;
    }

    // ----- start-up ----------------------------------------------------------------------------

    /// <summary>
    /// The start-up step, called when each network has started and when the flags arrive: only the call
    /// that finds all three done loads banners, app-open, interstitial and rewarded ads; once per run.
    /// </summary>
    public void InitialAdsCallForAllNetworks()
    {
        if (isInitialAdsCallForAllNetworksAlreadyCalled) return;
        if (!Admob.Started || !Max.Started) return;
        if (ShowAdsFlag_ServerDownload.instance is not { dataDownloadedFromServerFlag: true }) return;

        if (!_subscribed)
        {
            AppStateNotifier.AppStateChanged += OnAppStateChanged;
            _subscribed = true;
        }
        isInitialAdsCallForAllNetworksAlreadyCalled = true;
        if (showBannerAdsFlag) LoadBannerAd();
        if (!showInterstitialAdsFlag) return;
        LoadAppOpenAd();
        Admob.InterstitialReady();
        if (showRewardedAdsFlag)
        {
            Admob.RewardedReady();
            Max.RewardedReady();
        }
        Max.BeginFullScreenLoading();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) AppStateNotifier.AppStateChanged -= OnAppStateChanged;
        _subscribed = false;
        base.OnDestroy();
    }

    // ----- full-screen requests -----------------------------------------------------------------

    /// <summary>An interstitial, if allowed and spaced from the last interstitial and app-open ad.</summary>
    public void ShowInterstitialAd(bool doForceAdmobAd, bool doConsiderAsRewardedAd)
    {
        if (!showInterstitialAdsFlag) return;
        var t = Time.time;
        if (!(t > lastTimeInterstitialAdCalled + interstitialAdDelayTime) || !(t > lastTimeAppOpenAdCalled + interstitialAdDelayTime)) return;
        isCurrentCallIsRewardedCall = doConsiderAsRewardedAd;
        var (first, then) = doForceAdmobAd ? (Admob, Max) : (Max, Admob);
        if (first.InterstitialReady()) first.ShowInterstitial();
        else if (then.InterstitialReady()) then.ShowInterstitial();
    }

    /// <summary>
    /// A rewarded ad; true when one was shown. The reward comes later through the reward dispatcher. When
    /// none can be shown (no network, switched off, too soon, none ready) the "no video" notice comes up.
    /// </summary>
    public bool ShowRewardedAd(bool doForceAdmobAd)
    {
        if (IsInternetAvailable() && showRewardedAdsFlag && Time.time > lastTimeRewardedInterstitialAdCalled + rewardedAdDelayTime)
        {
            isCurrentCallIsRewardedCall = true;
            var (first, then) = doForceAdmobAd ? (Admob, Max) : (Max, Admob);
            if (ShowRewardedFrom(first) || ShowRewardedFrom(then)) return true;
        }
        ShowRewardedAdNotAvailablePanel();
        return false;
    }

    static bool ShowRewardedFrom(IAdNetwork network)
    {
        if (!network.RewardedReady()) return false;
        network.ShowRewarded();
        return true;
    }

    /// <summary>An app-open ad, if allowed and at least 5 s after every full-screen ad.</summary>
    public void ShowAppOpenAd()
    {
        if (!IsInternetAvailable() || !showInterstitialAdsFlag) return;
        var t = Time.time;
        if (t < lastTimeAppOpenAdCalled + AppOpenSpacing || t < lastTimeInterstitialAdCalled + AppOpenSpacing
            || t < lastTimeRewardedInterstitialAdCalled + AppOpenSpacing) return;
        if (doShowMediatedAppOpen)
        {
            if (Max.AppOpenReady()) Max.ShowAppOpen();
            else if (Admob.AppOpenReady()) ShowAdmobAppOpen();
        }
        else
        {
            if (Admob.AppOpenReady()) ShowAdmobAppOpen();
            else if (Max.AppOpenReady()) Max.ShowAppOpen();
        }
    }

    void ShowAdmobAppOpen()
    {
        Admob.ShowAppOpen();
        SkipLoadingScreen();
    }

    void LoadAppOpenAd()
    {
        Admob.LoadAppOpen();
        Max.LoadAppOpen();
    }

    /// <summary>A loading screen behind an app-open ad finishes sooner.</summary>
    static void SkipLoadingScreen()
    {
        if (Find.First<SceneLoader>() is { } loader) loader.waitTimeToLoad = 1f;
    }

    // ----- coming back to the front -------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        LogExtensions.Log("IsAplicationPaused : " + (paused ? "True" : "False"));
        if (isApplicationPaused && !paused && doShowAppOpenAfterAd && showInterstitialAdsFlag && IsInternetAvailable()
            && Time.time >= lastTimeAppOpenAdCalled + AppOpenSpacing
            && Max.AppOpenReady())
            Max.ShowAppOpen();
        isApplicationPaused = paused;
    }

    /// <summary>The network's foreground notice (subscribed once ads have started).</summary>
    public void OnAppStateChanged(AppState state)
    {
        if (IsDestroyed) return;
        if (state == AppState.Foreground) ShowAppOpenAd();
    }

    // ----- banners ------------------------------------------------------------------------------

    void LoadBannerAd()
    {
        if (!showBannerAdsFlag) return;
        var network = doShowMediatedBanner ? Max : Admob;
        if (network.Started)
        {
            network.RequestBanner();
            return;
        }
        if (bannerLoadCount < BannerRetries)
        {
            bannerLoadCount++;
            Invoke(LoadBannerAd, bannerLoadCount * 5f);
        }
    }

    public void ShowBannerAd()
    {
        if (!showBannerAdsFlag) return;
        Forward(nameof(ShowBannerAd), n => n.ShowBanner());
    }

    public void HideBannerAd() => Forward(nameof(HideBannerAd), n => n.HideBanner());

    public void DestroyBannerAd() => Forward(nameof(DestroyBannerAd), n => n.DestroyBanner());

    /// <summary>To the banner network; a failure there is logged and passed on to the caller.</summary>
    void Forward(string what, Action<IAdNetwork> call)
    {
        try
        {
            call(doShowMediatedBanner ? Max : Admob);
        }
        catch (Exception e)
        {
            LogExtensions.LogError($"{what}: {e.Message}", SceneObject);
            throw;
        }
    }

    // ----- network ------------------------------------------------------------------------------

    /// <summary>Whether the device reports that a network is reachable.</summary>
    public bool IsInternetAvailable() => Reachability.IsReachable;
}
