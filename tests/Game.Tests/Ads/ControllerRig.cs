using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Ads.Max;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>
/// The fixture scene of ad services with both real network clients over one scripted fill source. The
/// clients answer on pool threads; <see cref="Frames"/> steps game time frame by frame and, whenever a
/// load went out or an ad came up or down, waits (in real time, the game standing still) until the fill
/// has been answered and its events have reached the main-thread queue, so what happens lands on the
/// frame after its cause, as it would with a quick network.
/// </summary>
public sealed class ControllerRig : IDisposable
{
    public const float FrameSeconds = 0.05f;

    public Harness Game { get; }
    public ScriptedFills Fills { get; } = new() { Default = AdFill.Of(ScriptedFills.Creative(secondsBeforeClose: 0f, rewardedSeconds: 1f)) };
    public ManualNetworkStatus Network { get; } = new();
    public MaxAds Max { get; }
    public AdmobAds Admob { get; }

    /// <summary>Game time of every load each ad unit started, as the clients counted them.</summary>
    public Dictionary<string, List<float>> LoadTimes { get; } = [];

    int _loads;
    int _handedOver;
    (bool Up, bool Earned) _showing;

    readonly string? _overlay;

    /// <param name="consent">The player's stored consent status.</param>
    /// <param name="scene">Changes to the fixture scene's text (its settings), made before it loads.</param>
    /// <param name="files">Content files laid over the shipped ones (resources path, text).</param>
    public ControllerRig(ConsentStatus consent = ConsentStatus.Obtained, Func<string, string>? scene = null, params (string Path, string Text)[] files)
    {
        if (scene is not null || files.Length > 0)
        {
            _overlay = Directory.CreateTempSubdirectory("ridgehaul-ads-").FullName;
            if (scene is not null) files = [.. files, ("scenes/AdsControllers.json", scene(File.ReadAllText(Path.Combine(Harness.FixtureContent, "scenes", "AdsControllers.json"))))];
            foreach (var (path, text) in files)
            {
                var full = Path.Combine(_overlay, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
        }
        Game = new Harness(frameDelta: FrameSeconds, overlay: _overlay);
        Game.Runtime.Network = Network;
        ConsentInformation.Reset();
        if (consent != ConsentStatus.Unknown) ConsentInformation.ConsentStatus = consent;
        Max = MaxAds.Shared = new MaxAds(Fills);
        Admob = AdmobAds.Shared = new AdmobAds(Fills);
        Game.Load("AdsControllers");
        Step();
    }

    public ShowAdsController Facade => ShowAdsController.instance!;
    public ApplovinAdsController MaxController => ApplovinAdsController.instance!;
    public AdmobAdsController AdmobController => AdmobAdsController.instance!;
    public AdPresenter? Presenter => AdPresenter.Existing;
    public float Now => Time.time;

    /// <summary>"Reward Received" lines: each is one call of the reward dispatcher.</summary>
    public int RewardsPaid => Game.Logged.Count(e => e.Message == "Reward Received");

    public IEnumerable<string> Errors => Game.Errors;

    public int Loads(string unit) => LoadTimes.TryGetValue(unit, out var times) ? times.Count : 0;

    public void Step()
    {
        Game.Step();
        Settle(force: false);
    }

    public void Frames(float seconds)
    {
        for (var i = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f); i > 0; i--) Step();
    }

    /// <summary>Does something on the main thread and waits for the events it sets off.</summary>
    public void Act(Action action)
    {
        action();
        Settle(force: true);
        Step();
    }

    /// <summary>Runs frames until both networks have started (their start and the consent round-trip take a little real time).</summary>
    public void StartNetworks()
    {
        Until(() => Max.IsInitialized && AdmobAdsController.isAdmobInitialized == true, "the networks' start");
        Assert.True(MaxController.IsInitialized());
    }

    /// <summary>Runs frames, giving the pool threads a moment after each, until the condition holds.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{what} did not happen within 10 s");
            Step();
            Thread.Sleep(1);
        }
        Settle(force: true);
        Step();
    }

    /// <summary>Closes the full-screen ad on screen; <paramref name="early"/> leaves a rewarded one before its reward.</summary>
    public void CloseAd(bool early = false)
    {
        var view = Presenter?.FullScreen ?? throw new InvalidOperationException("no ad on screen");
        Act(() =>
        {
            if (early) view.CloseVideo();
            else view.CloseClicked();
        });
    }

    void Settle(bool force)
    {
        var (loads, handedOver) = CountLoads();
        var showing = (Presenter?.IsShowingFullScreen == true, Presenter?.FullScreen?.RewardEarned == true);
        var news = handedOver - _handedOver;
        if (!force && loads == _loads && showing == _showing) return;
        var showChanged = force || showing != _showing;
        _loads = loads;
        _handedOver = handedOver;
        _showing = showing;
        WaitReal(() => Fills.Requests.Count >= loads, "the fill requests");
        // Every answered load, and every ad coming up or going, makes the controller queue one action for
        // the main thread: wait for them, then a moment for anything the same events queue next.
        var expected = Math.Max(news, showChanged ? 1 : 0);
        var clock = Stopwatch.StartNew();
        while (MainThreadDispatcher.Current.Pending < expected && clock.ElapsedMilliseconds < 500) Thread.Sleep(1);
        Thread.Sleep(2);
    }

    /// <summary>Loads the clients started, and those of them whose answer the controllers hand to the main thread (all but the second network's banners, which show themselves).</summary>
    (int All, int HandedOver) CountLoads()
    {
        var total = 0;
        var handedOver = 0;
        foreach (var (unit, isAdmob) in Max.Snapshot().Units.Select(u => (u, false)).Concat(Admob.Snapshot().Units.Select(u => (u, true))))
        {
            if (!LoadTimes.TryGetValue(unit.AdUnitId, out var times)) LoadTimes[unit.AdUnitId] = times = [];
            while (times.Count < unit.Loads) times.Add(Now);
            total += unit.Loads;
            if (!(isAdmob && unit.Format == AdFormat.Banner)) handedOver += unit.Loads;
        }
        return (total, handedOver);
    }

    static void WaitReal(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{what} did not happen within 10 s");
            Thread.Sleep(1);
        }
    }

    /// <summary>No shared state was reached off the main thread.</summary>
    public void AssertNothingOffMainThread() =>
        Assert.DoesNotContain(Game.Errors, e => e.Contains("off the main thread", StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
        if (_overlay is not null) Directory.Delete(_overlay, recursive: true);
    }
}
