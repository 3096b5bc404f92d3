using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Max;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The mediation network's controller behind the ad facade. It starts the network once consent allows ad
/// requests, tells the facade's start-up rendezvous, and serves interstitials, rewarded ads, app-open ads
/// and one or two banners: load state per format, doubling retries after failed loads, the facade's time
/// stamps when an ad is shown, and rewards to the reward dispatcher.
/// Listens to: the network's started event and its interstitial, rewarded, app-open and banner events
/// (raised on pool threads). Everything that starts a load or touches the facade, the reward dispatcher
/// or the engine is handed to the main thread; handlers only write this controller's own load marks
/// directly.
/// </summary>
public sealed partial class ApplovinAdsController : Singleton<ApplovinAdsController>
{
    /// <summary>The account's key for the network; set per build in the scene, never logged.</summary>
    public string MaxSdkKey = "";
    public string AppOpenAdUnitId = "ENTER_AppOpen_AD_UNIT_ID_HERE";
    public string BannerAdUnitId_1 = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string BannerAdUnitId_2 = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string InterstitialAdUnitId = "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedAdUnitId = "ENTER_REWARD_AD_UNIT_ID_HERE";

    volatile bool _isInterstitialInProgress;
    volatile bool _isRewardedInProgress;
    volatile int _interstitialRetryAttempt;
    volatile int _rewardedRetryAttempt;

    /// <summary>An interstitial load is outstanding (for good after the fifth failure in a row).</summary>
    public bool isInterstitialInProgress => _isInterstitialInProgress;
    /// <summary>A rewarded load is outstanding.</summary>
    public bool isRewardedInProgress => _isRewardedInProgress;
    /// <summary>Interstitial and rewarded handling has been set up.</summary>
    public bool isLocallyInitializedFlag { get; private set; }
    /// <summary>The first loaded app-open ad has been offered to the facade.</summary>
    public bool isFirstAppOpenAdShown { get; private set; }
    /// <summary>Consecutive interstitial load failures.</summary>
    public int interstitialRetryAttempt => _interstitialRetryAttempt;
    public bool interstitialInitializedLocally { get; private set; }
    /// <summary>Consecutive rewarded load failures.</summary>
    public int rewardedRetryAttempt => _rewardedRetryAttempt;
    public bool rewardedInitializedLocally { get; private set; }

    /// <summary>Interstitials and rewarded ads wait 2^n seconds after the n-th failure in a row, n at most 6.</summary>
    const int MaxRetryExponent = 6;
    /// <summary>Interstitial loads stop after this many scheduled retries.</summary>
    const int InterstitialRetryLimit = 4;

    MaxAds? _max;
    MainThreadDispatcher? _dispatcher;
    readonly object _gate = new();
    bool _appOpenSubscribed;

    MaxAds Max => _max ??= MaxAds.Shared;

    protected override void Start()
    {
        _dispatcher = MainThreadDispatcher.Current;
        try
        {
            Max.OnSdkInitialized += InitialAdsCallForApplovin;
            Max.SetSdkKey(MaxSdkKey);
            if (CoroutineExtensions.instance is { } routines) routines.WaitUntilConsentIsTaken(StartSdk);
            else LogExtensions.LogError("AppLovin MAX cannot wait for consent: no routine helper in the loaded scenes.");
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void StartSdk()
    {
        try { Max.InitializeSdk(); }
        catch (Exception e) { LogExtensions.LogError(e.Message); }
    }

    /// <summary>The network reports that it has started.</summary>
    public bool IsInitialized()
    {
        try { return Max.IsInitialized; }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
    }

    /// <summary>The network has started (raised on a pool thread): app-open events, then the facade's rendezvous on the main thread.</summary>
    public void InitialAdsCallForApplovin()
    {
        lock (_gate)
        {
            if (!_appOpenSubscribed)
            {
                _appOpenSubscribed = true;
                Max.AppOpen.OnAdHidden += (unit, info) => OnMain(() => OnAppOpenDismissedEvent(unit, info));
                Max.AppOpen.OnAdLoaded += (unit, info) => OnMain(() => OnAppOpenLoadedEvent(unit, info));
                Max.AppOpen.OnAdLoadFailed += (unit, error) => OnMain(() => OnAdLoadFailedEvent(unit, error));
                Max.AppOpen.OnAdDisplayFailed += (_, _, _) => OnMain(HideAppOpenCoverLater);
            }
        }
        OnMain(() => Facade?.InitialAdsCallForAllNetworks());
    }

    /// <summary>Sets up interstitial and rewarded handling once the network has started and the server flags are in.</summary>
    public void InitializeAllAds()
    {
        if (isLocallyInitializedFlag) return;
        if (!IsInitialized() || ShowAdsFlag_ServerDownload.instance is not { dataDownloadedFromServerFlag: true }) return;
        var facade = Facade;
        if (facade is null) return;
        if (facade.showInterstitialAdsFlag) InitializeInterstitialAds();
        if (facade.showRewardedAdsFlag) InitializeRewardedAds();
        isLocallyInitializedFlag = true;
    }

    // ---- interstitials ----

    void InitializeInterstitialAds()
    {
        if (!interstitialInitializedLocally)
        {
            interstitialInitializedLocally = true;
            try
            {
                var events = Max.Interstitial;
                events.OnAdLoaded += OnInterstitialLoaded;
                events.OnAdLoadFailed += (_, _) => OnMain(RetryAdLoadingOnFailed);
                events.OnAdDisplayFailed += (_, _, _) => OnMain(OnInterstitialDisplayFailed);
                events.OnAdHidden += (_, _) => OnMain(OnInterstitialHidden);
                events.OnAdRevenuePaid += (_, _) => OnMain(CheckForReward);
                events.OnAdDisplayed += (_, _) => OnMain(() => SetTimeScale(0f));
            }
            catch (Exception e)
            {
                LogExtensions.LogError(e.Message);
                return;
            }
        }
        if (!isInterstitialInProgress) LoadInterstitial();
    }

    void LoadInterstitial()
    {
        if (!interstitialInitializedLocally)
        {
            InitializeInterstitialAds();
            return;
        }
        try
        {
            _isInterstitialInProgress = true;
            Max.LoadInterstitial(InterstitialAdUnitId);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    /// <summary>Ready to show; without network or a started network, false; otherwise starts a load when none is outstanding.</summary>
    public bool IsInterstitialAdAvailable()
    {
        if (!Reachability.IsReachable || !IsInitialized()) return false;
        try
        {
            if (Max.IsInterstitialReady(InterstitialAdUnitId)) return true;
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
        if (!isInterstitialInProgress) LoadInterstitial();
        return false;
    }

    /// <summary>Shows the interstitial if it is ready and stamps the facade (as rewarded when the current call is).</summary>
    public void ShowInterstitialAd()
    {
        try
        {
            if (!Max.IsInterstitialReady(InterstitialAdUnitId)) return;
            Max.ShowInterstitial(InterstitialAdUnitId);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return;
        }
        if (Facade is not { } facade) return;
        // Whether this showing pays is settled now: a rewarded request made while it is up (or its revenue
        // event arriving late) must not turn it into a paying one, nor pay twice.
        _interstitialPays = facade.isCurrentCallIsRewardedCall;
        if (facade.isCurrentCallIsRewardedCall) facade.lastTimeRewardedInterstitialAdCalled = Time.time;
        else facade.lastTimeInterstitialAdCalled = Time.time;
    }

    /// <summary>The interstitial on screen was asked for as rewarded and has not paid yet.</summary>
    bool _interstitialPays;

    void OnInterstitialLoaded(string adUnitId, MaxAdInfo info)
    {
        _interstitialRetryAttempt = 0;
        _isInterstitialInProgress = false;
        OnMain(() => LogExtensions.Log("Interstitial loaded"));
    }

    void RetryAdLoadingOnFailed()
    {
        var count = ++_interstitialRetryAttempt;
        if (count > InterstitialRetryLimit) return;
        _isInterstitialInProgress = false;
        Invoke(() => IsInterstitialAdAvailable(), RetryDelay(count));
    }

    void OnInterstitialDisplayFailed()
    {
        _isInterstitialInProgress = false;
        IsInterstitialAdAvailable();
    }

    void OnInterstitialHidden()
    {
        SetTimeScale(1f);
        LoadNewAdOnFinish();
    }

    void LoadNewAdOnFinish()
    {
        LogExtensions.Log("Interstitial dismissed");
        _isInterstitialInProgress = false;
        IsInterstitialAdAvailable();
    }

    /// <summary>An interstitial shown as rewarded pays, once, when the network reports its revenue.</summary>
    void CheckForReward()
    {
        if (!_interstitialPays) return;
        _interstitialPays = false;
        RewardDispatcher?.RewardedAdWatched();
    }

    // ---- rewarded ads ----

    void InitializeRewardedAds()
    {
        if (!rewardedInitializedLocally)
        {
            rewardedInitializedLocally = true;
            try
            {
                var events = Max.Rewarded;
                events.OnAdLoaded += OnRewardedLoaded;
                events.OnAdLoadFailed += (_, _) => OnMain(RetryRewardedAdOnFailed);
                events.OnAdDisplayFailed += (_, _, _) => OnMain(() => IsRewardedAdAvailable());
                events.OnAdHidden += (_, _) => OnMain(() => IsRewardedAdAvailable());
                events.OnAdReceivedReward += (_, _, _) => OnMain(OnRewardedAdReceivedReward);
            }
            catch (Exception e)
            {
                LogExtensions.LogError(e.Message);
                return;
            }
        }
        if (!isRewardedInProgress) LoadRewardedAd();
    }

    void LoadRewardedAd()
    {
        if (!rewardedInitializedLocally)
        {
            InitializeRewardedAds();
            return;
        }
        try
        {
            _isRewardedInProgress = true;
            Max.LoadRewardedAd(RewardedAdUnitId);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    /// <summary>Ready to show; without network or a started network, false; otherwise starts a load when none is outstanding.</summary>
    public bool IsRewardedAdAvailable()
    {
        if (!Reachability.IsReachable || !IsInitialized()) return false;
        try
        {
            if (Max.IsRewardedAdReady(RewardedAdUnitId)) return true;
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return false;
        }
        if (!isRewardedInProgress) LoadRewardedAd();
        return false;
    }

    /// <summary>Shows the rewarded ad if it is ready and stamps the facade's rewarded time.</summary>
    public void ShowRewardedAd()
    {
        try
        {
            if (!Max.IsRewardedAdReady(RewardedAdUnitId)) return;
            Max.ShowRewardedAd(RewardedAdUnitId);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
            return;
        }
        if (Facade is { } facade) facade.lastTimeRewardedInterstitialAdCalled = Time.time;
    }

    void OnRewardedLoaded(string adUnitId, MaxAdInfo info)
    {
        _rewardedRetryAttempt = 0;
        _isRewardedInProgress = false;
        OnMain(() => LogExtensions.Log("Rewarded ad loaded"));
    }

    void RetryRewardedAdOnFailed()
    {
        var count = ++_rewardedRetryAttempt;
        _isRewardedInProgress = false;
        Invoke(() => IsRewardedAdAvailable(), RetryDelay(count));
    }

    /// <summary>A rewarded ad pays through its reward event, whatever the facade's rewarded mark says.</summary>
    void OnRewardedAdReceivedReward()
    {
        LogExtensions.Log("Rewarded ad received reward");
        RewardDispatcher?.RewardedAdWatched();
    }

    // ---- shared ----

    static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, failures));

    /// <summary>Hands work from a network event to the main thread.</summary>
    void OnMain(Action action) => (_dispatcher ?? MainThreadDispatcher.Current).Enqueue(action);

    ShowAdsController? Facade
    {
        get
        {
            MainThreadGuard.Check("The ad facade");
            return ShowAdsController.instance;
        }
    }

    static Data_Container? RewardDispatcher
    {
        get
        {
            MainThreadGuard.Check("The reward dispatcher");
            return Data_Container.instance;
        }
    }

    static void SetTimeScale(float scale)
    {
        MainThreadGuard.Check("The time scale");
        Time.timeScale = scale;
    }
}
