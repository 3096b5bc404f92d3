using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads.Admob;

/// <summary>How the network's start went: one state per adapter (on the desktop, the one fill endpoint).</summary>
public sealed record AdmobInitStatus(IReadOnlyDictionary<string, string> AdapterStates);

/// <summary>The reward a rewarded interstitial paid (the game does not use type and amount).</summary>
public sealed record AdmobReward(string Type, double Amount);

/// <summary>
/// The desktop client of the second network ("AdMob"): a start with a completion, and per format a load
/// with a completion that hands over an ad object (<see cref="AdmobFullScreenAd"/>) or an error, and banner
/// views. Loads are fill requests to the publisher server; ads are drawn in the window by the
/// <see cref="AdPresenter"/>. Every completion and event is raised on a thread-pool thread, in order.
/// Operations are called on the main thread.
/// </summary>
public sealed class AdmobAds
{
    public const string DisplayName = "AdMob";
    public const string NetworkSegment = "admob";

    /// <summary>The one adapter the desktop network reports at its start.</summary>
    public const string AdapterName = "RidgehaulPublisher";

    /// <summary>How long the start takes (real time).</summary>
    public static readonly TimeSpan StartDelay = TimeSpan.FromMilliseconds(150);

    static readonly RuntimeLocal<AdmobAds> SharedClient = new();

    readonly AdUnitLedger _units = new();
    IReadOnlyList<string> _testDevices = [];
    int _startState; // 0 not asked, 1 starting, 2 started

    public AdmobAds(IAdFillSource fills) => Fills = fills ?? throw new ArgumentNullException(nameof(fills));

    internal IAdFillSource Fills { get; }
    internal EventLane Lane { get; } = new(DisplayName);

    /// <summary>The client the game's controller uses in this runtime (created from the publisher address on first use; tests may replace it).</summary>
    public static AdmobAds Shared
    {
        get => SharedClient.Value ??= new AdmobAds(new PublisherFillSource());
        set => SharedClient.Value = value;
    }

    public bool IsInitialized => Volatile.Read(ref _startState) == 2;

    /// <summary>Devices that get test ads (kept and logged; the desktop network serves sample creatives to all).</summary>
    public void SetTestDeviceIds(IReadOnlyList<string> ids)
    {
        _testDevices = [.. ids ?? []];
        Log.Info($"{DisplayName}: {_testDevices.Count} test device(s) set.");
    }

    /// <summary>Devices set by <see cref="SetTestDeviceIds"/>.</summary>
    public IReadOnlyList<string> TestDeviceIds => _testDevices;

    /// <summary>Starts the network; the completion gets the adapter states, or null when the start failed.</summary>
    public void Initialize(Action<AdmobInitStatus?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Interlocked.CompareExchange(ref _startState, 1, 0);
        Log.Info($"{DisplayName} starting.");
        _ = Task.Delay(StartDelay).ContinueWith(_ =>
        {
            Volatile.Write(ref _startState, 2);
            Lane.Raise(() => completed(new AdmobInitStatus(new Dictionary<string, string> { [AdapterName] = "Ready" })));
        }, TaskScheduler.Default);
    }

    public void LoadInterstitial(string adUnitId, Action<AdmobFullScreenAd?, AdError?> completed) => Load(AdFormat.Interstitial, adUnitId, completed);
    public void LoadRewardedInterstitial(string adUnitId, Action<AdmobFullScreenAd?, AdError?> completed) => Load(AdFormat.Rewarded, adUnitId, completed);
    public void LoadAppOpen(string adUnitId, Action<AdmobFullScreenAd?, AdError?> completed) => Load(AdFormat.AppOpen, adUnitId, completed);

    void Load(AdFormat format, string unit, Action<AdmobFullScreenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        unit ??= "";
        if (!IsInitialized)
        {
            var error = new AdError(AdErrorCode.NotInitialized, $"{DisplayName} has not been started");
            _units.With(unit, format, e => Fail(e, error));
            Lane.Raise(() => completed(null, error));
            return;
        }
        _units.With(unit, format, e =>
        {
            e.Phase = AdUnitPhase.Loading;
            return ++e.Loads;
        });
        _ = Task.Run(async () =>
        {
            var (ad, error) = await AdFetch.LoadAsync(Fills, NetworkSegment, format, unit).ConfigureAwait(false);
            if (ad is null)
            {
                _units.With(unit, format, e => Fail(e, error!));
                Lane.Raise(() => completed(null, error));
                return;
            }
            _units.With(unit, format, e => e.Phase = AdUnitPhase.Ready);
            var loaded = new AdmobFullScreenAd(this, format, unit, ad);
            Lane.Raise(() => completed(loaded, null));
        });
    }

    static bool Fail(AdUnitLedger.Entry e, AdError error)
    {
        e.Phase = AdUnitPhase.Failed;
        e.Failures++;
        e.LastError = error.ToString();
        return false;
    }

    /// <summary>Keeps the debug panel's view of a unit in step with its ad objects.</summary>
    internal void MarkUnit(string unit, AdFormat format, AdUnitPhase phase) => _units.With(unit, format, e => e.Phase = phase);

    internal void BannerLoading(string unit) => _units.With(unit, AdFormat.Banner, e =>
    {
        e.Phase = AdUnitPhase.Loading;
        return ++e.Loads;
    });

    internal void BannerLoaded(string unit, AdError? error) => _units.With(unit, AdFormat.Banner, e =>
    {
        if (error is not null) return Fail(e, error);
        e.Phase = AdUnitPhase.Ready;
        return true;
    });

    /// <summary>A banner view at a position; it shows itself when it has loaded (<see cref="AdmobBannerView.LoadAd"/>).</summary>
    public AdmobBannerView CreateBanner(string adUnitId, AdmobBannerSize size, BannerPosition position) =>
        new(this, adUnitId ?? "", size, position);

    /// <summary>A banner size in design px of the 1280×720 canvas (the smart banner spans the canvas width).</summary>
    public static Vector2 SizeOf(AdmobBannerSize size, float canvasWidth = Canvas.DesignWidth) => size switch
    {
        AdmobBannerSize.Banner => new Vector2(320f, 50f),
        AdmobBannerSize.Leaderboard => new Vector2(728f, 90f),
        AdmobBannerSize.MediumRectangle => new Vector2(300f, 250f),
        AdmobBannerSize.IABBanner => new Vector2(468f, 60f),
        _ => new Vector2(canvasWidth, 50f),
    };

    public AdNetworkSnapshot Snapshot() => new(DisplayName, IsInitialized, _units.States());
}

/// <summary>The banner sizes the network knows (the game maps its own enumeration onto these).</summary>
public enum AdmobBannerSize
{
    Banner,
    SmartBanner,
    MediumRectangle,
    IABBanner,
    Leaderboard,
}
