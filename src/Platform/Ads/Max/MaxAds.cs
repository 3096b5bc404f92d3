using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads.Max;

/// <summary>
/// The desktop client of the mediation network ("AppLovin MAX"): an SDK key, a start with a
/// started event, and per format load / is-ready / show with the events of <see cref="MaxAdEvents"/>.
/// Loads are fill requests to the publisher server; full-screen ads and banners are drawn in the window by
/// the <see cref="AdPresenter"/>. Every event is raised on a thread-pool thread, in order.
/// Operations are called on the main thread; the is-ready queries may be asked from any thread.
/// An ad is consumed by its show: it is not ready again until a new load fills it.
/// </summary>
public sealed class MaxAds
{
    public const string DisplayName = "AppLovin MAX";
    public const string NetworkSegment = "max";

    /// <summary>How long the start takes (real time): there is nothing to fetch, but it is never instant.</summary>
    public static readonly TimeSpan StartDelay = TimeSpan.FromMilliseconds(150);

    /// <summary>Seconds of real time between banner refreshes once auto-refresh is on (while shown).</summary>
    public const float BannerRefreshSeconds = 30f;

    /// <summary>A banner's size in design px.</summary>
    public static readonly Vector2 BannerSize = new(320f, 50f);

    static readonly RuntimeLocal<MaxAds> SharedClient = new();

    readonly IAdFillSource _fills;
    readonly EventLane _lane = new(DisplayName);
    readonly AdUnitLedger _units = new();
    readonly Dictionary<string, MaxBanner> _banners = new(StringComparer.Ordinal);
    string _sdkKey = "";
    int _startState; // 0 not asked, 1 starting, 2 started

    public MaxAds(IAdFillSource fills) => _fills = fills ?? throw new ArgumentNullException(nameof(fills));

    /// <summary>The client the game's controller uses in this runtime (created from the publisher address on first use; tests may replace it).</summary>
    public static MaxAds Shared
    {
        get => SharedClient.Value ??= new MaxAds(new PublisherFillSource());
        set => SharedClient.Value = value;
    }

    public MaxAdEvents Interstitial { get; } = new();
    public MaxAdEvents Rewarded { get; } = new();
    public MaxAdEvents AppOpen { get; } = new();
    public MaxAdEvents Banner { get; } = new();

    /// <summary>Raised (on a pool thread) when the start asked for by <see cref="InitializeSdk"/> completes.</summary>
    public event Action? OnSdkInitialized;

    /// <summary>Keeps the account's key for the start. The key is never written to the log.</summary>
    public void SetSdkKey(string key)
    {
        _sdkKey = key ?? "";
        Log.Info($"{DisplayName}: an SDK key of {_sdkKey.Length} characters was set.");
    }

    /// <summary>Starts the network once; <see cref="OnSdkInitialized"/> follows on a pool thread.</summary>
    public void InitializeSdk()
    {
        if (Interlocked.CompareExchange(ref _startState, 1, 0) != 0) return;
        if (_sdkKey.Length == 0) Log.Warning($"{DisplayName} is starting without an SDK key.");
        Log.Info($"{DisplayName} starting.");
        _ = Task.Delay(StartDelay).ContinueWith(_ =>
        {
            Volatile.Write(ref _startState, 2);
            _lane.Raise(() => OnSdkInitialized?.Invoke());
        }, TaskScheduler.Default);
    }

    public bool IsInitialized => Volatile.Read(ref _startState) == 2;

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId, Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId, Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId, Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId, Rewarded);

    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId, AppOpen);
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);
    public void ShowAppOpenAd(string adUnitId) => Show(AdFormat.AppOpen, adUnitId, AppOpen);

    // ----- full-screen formats -------------------------------------------------------------------

    void Load(AdFormat format, string unit, MaxAdEvents events)
    {
        unit ??= "";
        if (!IsInitialized)
        {
            var error = new AdError(AdErrorCode.NotInitialized, $"{DisplayName} has not been started");
            _units.With(unit, format, e => Fail(e, error));
            _lane.Raise(() => events.LoadFailed(unit, error));
            return;
        }
        var step = _units.With(unit, format, e =>
        {
            if (e.Phase == AdUnitPhase.Loading) return 0;
            if (e.Phase == AdUnitPhase.Ready) return 1;
            e.Phase = AdUnitPhase.Loading;
            e.Loads++;
            return 2;
        });
        if (step == 0) return;
        if (step == 1)
        {
            var ready = _units.With(unit, format, e => e.Ad);
            if (ready is not null) _lane.Raise(() => events.Loaded(unit, Info(unit, ready.Creative, format)));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (ad, error) = await AdFetch.LoadAsync(_fills, NetworkSegment, format, unit).ConfigureAwait(false);
            _units.With(unit, format, e =>
            {
                if (ad is null) return Fail(e, error!);
                if (e.Phase == AdUnitPhase.Loading) e.Phase = AdUnitPhase.Ready;
                e.Ad = ad;
                return true;
            });
            if (ad is null) _lane.Raise(() => events.LoadFailed(unit, error!));
            else _lane.Raise(() => events.Loaded(unit, Info(unit, ad.Creative, format)));
        });
    }

    static bool Fail(AdUnitLedger.Entry e, AdError error)
    {
        e.Phase = AdUnitPhase.Failed;
        e.Failures++;
        e.LastError = error.ToString();
        return false;
    }

    bool IsReady(AdFormat format, string unit) => _units.With(unit ?? "", format, e => e.Phase == AdUnitPhase.Ready && e.Ad is not null);

    void Show(AdFormat format, string unit, MaxAdEvents events)
    {
        unit ??= "";
        var presenter = AdPresenter.Ensure();
        var busy = presenter.IsShowingFullScreen;
        var ad = busy ? null : _units.With(unit, format, e =>
        {
            if (e.Phase != AdUnitPhase.Ready || e.Ad is null) return null;
            var taken = e.Ad;
            e.Ad = null;
            e.Phase = AdUnitPhase.Showing;
            return taken;
        });
        if (ad is null)
        {
            var why = busy ? "another full-screen ad is on screen" : "no ad is ready for this unit";
            var error = new AdError(AdErrorCode.NotReady, why);
            _lane.Raise(() => events.DisplayFailed(unit, error, new MaxAdInfo(unit, "", DisplayName, 0)));
            return;
        }

        var info = Info(unit, ad.Creative, format);
        var session = new FullScreenSession
        {
            Creative = ad.Creative,
            Picture = ad.Picture,
            NetworkName = DisplayName,
            Format = format,
            Opened = () => _lane.Raise(() =>
            {
                events.Displayed(unit, info);
                events.RevenuePaid(unit, info);
            }),
            Clicked = () => _lane.Raise(() => events.Clicked(unit, info)),
            RewardEarned = () => _lane.Raise(() => events.ReceivedReward(unit, new MaxReward("coins", 1), info)),
            Closed = _ =>
            {
                _units.With(unit, format, e => e.Phase == AdUnitPhase.Showing ? e.Phase = AdUnitPhase.Idle : e.Phase);
                _lane.Raise(() => events.Hidden(unit, info));
            },
        };
        try
        {
            if (presenter.TryShow(session)) return;
        }
        catch (Exception e)
        {
            Log.Error($"{DisplayName} could not put its ad on screen: {e.Message}");
        }
        _units.With(unit, format, e => e.Phase = AdUnitPhase.Idle);
        var failed = new AdError(AdErrorCode.NotReady, "the ad could not be put on screen");
        _lane.Raise(() => events.DisplayFailed(unit, failed, info));
    }

    static MaxAdInfo Info(string unit, AdCreative creative, AdFormat format) =>
        new(unit, creative.Id, DisplayName, format switch { AdFormat.Rewarded => 0.012, AdFormat.Interstitial => 0.006, AdFormat.AppOpen => 0.004, _ => 0.001 });

    // ----- banners -------------------------------------------------------------------------------

    sealed class MaxBanner(string unit, BannerSlot slot)
    {
        public string Unit { get; } = unit;
        public BannerSlot Slot { get; } = slot;
        public bool Loading;
        public bool Destroyed;
    }

    /// <summary>Creates a banner at a position and loads it; it refreshes itself once auto-refresh is started.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= "";
        if (_banners.ContainsKey(adUnitId)) DestroyBanner(adUnitId);
        var slot = AdPresenter.Ensure().AddBanner(DisplayName, position, BannerSize);
        var banner = new MaxBanner(adUnitId, slot);
        slot.Clicked = () =>
        {
            var creative = slot.Content?.Creative;
            if (creative is not null) _lane.Raise(() => Banner.Clicked(adUnitId, Info(adUnitId, creative, AdFormat.Banner)));
        };
        _banners[adUnitId] = banner;
        LoadBanner(banner);
    }

    void LoadBanner(MaxBanner banner)
    {
        var unit = banner.Unit;
        if (!IsInitialized)
        {
            var error = new AdError(AdErrorCode.NotInitialized, $"{DisplayName} has not been started");
            _units.With(unit, AdFormat.Banner, e => Fail(e, error));
            _lane.Raise(() => Banner.LoadFailed(unit, error));
            return;
        }
        if (banner.Loading) return;
        banner.Loading = true;
        _units.With(unit, AdFormat.Banner, e =>
        {
            e.Phase = AdUnitPhase.Loading;
            return ++e.Loads;
        });
        var presenter = banner.Slot.Presenter;
        _ = Task.Run(async () =>
        {
            var (ad, error) = await AdFetch.LoadAsync(_fills, NetworkSegment, AdFormat.Banner, unit).ConfigureAwait(false);
            _units.With(unit, AdFormat.Banner, e =>
            {
                if (ad is null) return Fail(e, error!);
                e.Phase = AdUnitPhase.Ready;
                return true;
            });
            presenter.Post(() =>
            {
                banner.Loading = false;
                if (ad is not null && !banner.Destroyed) banner.Slot.SetContent(ad);
            });
            if (ad is null) _lane.Raise(() => Banner.LoadFailed(unit, error!));
            else _lane.Raise(() => Banner.Loaded(unit, Info(unit, ad.Creative, AdFormat.Banner)));
        });
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Find(adUnitId) is { } banner) banner.Slot.SetBackground(color);
    }

    public void ShowBanner(string adUnitId)
    {
        if (Find(adUnitId) is { } banner) banner.Slot.SetVisible(true);
    }

    public void HideBanner(string adUnitId)
    {
        if (Find(adUnitId) is { } banner) banner.Slot.SetVisible(false);
    }

    public void DestroyBanner(string adUnitId)
    {
        if (Find(adUnitId) is not { } banner) return;
        banner.Destroyed = true;
        _banners.Remove(banner.Unit);
        banner.Slot.Presenter.RemoveBanner(banner.Slot);
        _units.With(banner.Unit, AdFormat.Banner, e => e.Phase = AdUnitPhase.Idle);
    }

    /// <summary>Reloads the banner every <see cref="BannerRefreshSeconds"/> of real time while it is shown.</summary>
    public void StartBannerAutoRefresh(string adUnitId)
    {
        if (Find(adUnitId) is { } banner) banner.Slot.StartRefresh(BannerRefreshSeconds, () => LoadBanner(banner));
    }

    MaxBanner? Find(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId ?? "", out var banner)) return banner;
        Log.Warning($"{DisplayName} has no banner for the ad unit \"{adUnitId}\"; create it first.");
        return null;
    }

    /// <summary>What the ads debug panel shows: start state, and per unit its load state and last error.</summary>
    public AdNetworkSnapshot Snapshot() => new(DisplayName, IsInitialized, _units.States());
}
