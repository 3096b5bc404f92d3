using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Ads;

/// <summary>
/// The second network's controller behind the ad facade, with the consent gathering. On its first frame it
/// gathers the player's ad consent (play waits meanwhile), starts the network once consent allows ad
/// requests, and tells the facade's start-up rendezvous. It serves interstitials, rewarded interstitials,
/// app-open ads (good for four hours after loading) and one or two banners with the facade's black bar.
/// Listens to: the network's completions and ad events (raised on pool threads) and the consent layer's
/// completion; every one of them is handed to the main thread before it touches anything.
/// Raises: the interstitial and rewarded-interstitial loaded and closed events, on the main thread.
/// </summary>
public sealed partial class AdmobAdsController : Singleton<AdmobAdsController>
{
    static readonly RuntimeLocal<StaticState> State = new();
    static StaticState S => State.Value ??= new StaticState();

    /// <summary>Banner sizes a scene picks for the single layout.</summary>
    public enum BannerSize { Banner = 0, SmartBanner = 1, MediumRectangle = 2, IABBanner = 3, Leaderboard = 4 }

    /// <summary>No value: start not requested (or failed); false: requested; true: started. Per run.</summary>
    public static bool? isAdmobInitialized
    {
        get => S.Initialized;
        set => S.Initialized = value;
    }

    public string appOpenAd_id = "";
    public AdmobBannerView? bannerView { get; private set; }
    public string _bannerID = "";
    public AdmobBannerSize adSize { get; private set; } = AdmobBannerSize.Banner;
    public BannerPosition adPosition { get; private set; } = BannerPosition.TopRight;
    public AdmobBannerView? bannerView_2 { get; private set; }
    public string _bannerID_2 = "";
    public AdmobBannerSize adSize_2 { get; private set; } = AdmobBannerSize.Banner;
    public BannerPosition adPosition_2 { get; private set; } = BannerPosition.TopLeft;
    /// <summary>Size of the one banner of the single layout; a value outside the list means the smart banner.</summary>
    public BannerSize adSize_InSingleMode = BannerSize.SmartBanner;
    public BannerPosition adPosition_InSingleMode = BannerPosition.TopCenter;
    public string _interstitialID = "";
    public string _rewarded_interstitialID = "";
    public AdmobFullScreenAd? interstitialAd { get; private set; }
    public AdmobFullScreenAd? rewardedInterstitialAd { get; private set; }

    public event Action? OnInterstitialAdClosedEvent;
    public event Action? OnInterstitialAdLoadedEvent;
    public event Action? OnRewardedInterstitialAdClosedEvent;
    public event Action? OnRewardedInterstitialAdLoadedEvent;

    /// <summary>This build's test device (32 upper-case hexadecimal digits); joins the emulator marker in <see cref="TestDeviceIds"/>.</summary>
    public string testDeviceId = "";

    /// <summary>Whether the player's region asks for ad consent; handed to the consent layer.</summary>
    public bool consentRequiredInRegion = true;

    /// <summary>The devices that get test ads: the emulator marker, then this build's test device.</summary>
    public static IReadOnlyList<string> TestDeviceIds => S.TestDeviceIds;

    public const string EmulatorTestDevice = "SIMULATOR";

    /// <summary>How long a loaded app-open ad may be shown.</summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>The local clock the app-open expiry reads; per run, replaceable by tests.</summary>
    public static Func<DateTime> LocalNow
    {
        get => S.LocalNow;
        set => S.LocalNow = value;
    }

    DateTime _expireTime;
    AdmobFullScreenAd? _appOpenAd;

    /// <summary>The first loaded app-open ad has been offered to the facade.</summary>
    public bool isFirstAppOpenAdShown { get; private set; }

    /// <summary>Consent is being gathered (play waits): from the first frame until the consent layer has answered.</summary>
    public bool IsGatheringConsent { get; private set; }

    /// <summary>The facade's banner layout.</summary>
    public ShowAdsController.BannerCountType bannerCountType => Facade?.bannerCountType ?? ShowAdsController.BannerCountType.DualBanner;

    /// <summary>The loaded interstitial.</summary>
    public AdmobFullScreenAd? InterstitialAd => interstitialAd;

    AdmobAds? _admob;
    MainThreadDispatcher? _dispatcher;

    AdmobAds Admob => _admob ??= AdmobAds.Shared;

    protected override void Start()
    {
        _dispatcher = MainThreadDispatcher.Current;
        try
        {
            S.TestDeviceIds = string.IsNullOrEmpty(testDeviceId) ? [EmulatorTestDevice] : [EmulatorTestDevice, testDeviceId];
            Admob.SetTestDeviceIds(TestDeviceIds);
            GatherConsent();
            if (ConsentInformation.CanRequestAds()) InitializeGoogleMobileAds();
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
    }

    void GatherConsent()
    {
        LogExtensions.Log("Google Mobile Ads gathering consent.");
        IsGatheringConsent = true;
        SetTimeScale(0f);
        GatherWithConsentLayer(error => OnMain(() => OnConsentGathered(error)));
    }

    /// <summary>Brings the consent status up to date for the player's region, then asks the player when the layer says so.</summary>
    void GatherWithConsentLayer(Action<string?> completed)
    {
        var request = new ConsentRequest { RegionRequiresConsent = consentRequiredInRegion };
        ConsentInformation.Update(request, updateError => OnMain(() =>
        {
            if (updateError is not null)
            {
                completed(updateError);
                return;
            }
            try { ConsentForm.LoadAndShowConsentFormIfRequired(completed); }
            catch (Exception e) { completed(e.Message); }
        }));
    }

    void OnConsentGathered(string? error)
    {
        try
        {
            if (error is not null) LogExtensions.LogError("Failed to gather consent with error: " + error);
            else LogExtensions.Log("Google Mobile Ads consent updated: " + ConsentInformation.ConsentStatus);
            if (ConsentInformation.CanRequestAds()) InitializeGoogleMobileAds();
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message);
        }
        finally
        {
            IsGatheringConsent = false;
            SetTimeScale(1f);
        }
    }

    /// <summary>Starts the network; a request while a start is under way or done is ignored.</summary>
    void InitializeGoogleMobileAds()
    {
        if (isAdmobInitialized.HasValue) return;
        isAdmobInitialized = false;
        LogExtensions.Log("Google Mobile Ads Initializing.");
        Admob.Initialize(status => OnMain(() => OnInitialized(status)));
    }

    void OnInitialized(AdmobInitStatus? status)
    {
        if (status is null)
        {
            LogExtensions.LogError("Google Mobile Ads initialization failed.");
            isAdmobInitialized = null;
            return;
        }
        foreach (var (adapter, state) in status.AdapterStates)
            LogExtensions.Log(string.Format("Adapter {0} is {1}", adapter, state));
        LogExtensions.Log("Google Mobile Ads initialization complete.");
        isAdmobInitialized = true;
        InitialAdsCallForAdmob();
        OnInterstitialAdClosedEvent += OnInterstitialAdClosed;
        OnRewardedInterstitialAdClosedEvent += OnRewardedInterstitialAdClosed;
        OnInterstitialAdLoadedEvent += () => { };
        OnRewardedInterstitialAdLoadedEvent += () => { };
    }

    /// <summary>Hands the facade's start-up rendezvous to the main thread.</summary>
    public void InitialAdsCallForAdmob() => OnMain(() => Facade?.InitialAdsCallForAllNetworks());

    // ---- shared ----

    /// <summary>Hands a network or consent callback to the main thread.</summary>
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

    sealed class StaticState
    {
        public bool? Initialized;
        public IReadOnlyList<string> TestDeviceIds = [EmulatorTestDevice];
        public Func<DateTime> LocalNow = () => DateTime.Now;
    }
}
