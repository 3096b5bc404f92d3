using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Ads.Max;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Bench;

/// <summary>
/// What the ad layer costs a headless frame of the real game, started from Boot into the main menu by a
/// returning player: with no network (no ad loads, no banner), then against a publisher server in this
/// process that fills every request at once, in a few passes of both (after one run that is not measured,
/// to warm the code). Five phases, each run's measured in alternating blocks so that a busy machine weighs
/// on them alike: none (the run with no network), none_paused (the same at time scale 0), idle
/// (interstitial and rewarded ads ready on both networks, the two banners up), showing_admob (an AdMob
/// interstitial on screen, the game's clock running on under it) and showing_max (a MAX interstitial,
/// which stops the clock: its baseline is none_paused). Each phase
/// reports the median and 99th-percentile frame and the bytes the main thread allocates per frame; the
/// overheads and extra bytes are each phase's figures less its baseline's (the menu itself allocates a
/// little in every phase). Targets: no extra bytes per idle frame, at most 100 us of overhead while an ad
/// shows. Usage: ads [passes] [rounds per pass] [frames per block].
/// </summary>
static class AdsBench
{
    const double FrameDelta = 1.0 / 60.0;
    const int WarmFrames = 6_000, RewarmFrames = 120, UnmeasuredFrames = 20_000;
    static readonly TimeSpan ReadyWithin = TimeSpan.FromSeconds(30);

    /// <summary>One phase's frame times and main-thread bytes, gathered over its blocks.</summary>
    sealed class Phase(string name, int capacity)
    {
        // Made to its full size at once: growing it would count as the frames' allocations.
        readonly List<double> _samples = new(capacity);
        long _bytes;

        public string Name => name;

        public void Measure(Runtime runtime, int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                runtime.Frame();
                _samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public double Median => _samples.Order().ElementAt(_samples.Count / 2);

        public double BytesPerFrame => _bytes / (double)_samples.Count;

        public void Print()
        {
            Figures.MedianAndP99($"ads.{name}.frame_", [.. _samples], "us");
            Console.WriteLine($"ads.{name}.allocated_per_frame: {BytesPerFrame:F1} bytes");
        }
    }

    public static int Run(string[] args)
    {
        var passes = args.Length > 0 && int.TryParse(args[0], out var p) && p > 0 ? p : 3;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 4;
        var block = args.Length > 2 && int.TryParse(args[2], out var b) && b > 0 ? b : 500;
        var shipped = ContentLocator.FindDefaultRoot();
        Log.ConsoleShowsInfo = false;
        try
        {
            var capacity = passes * rounds * block;
            Phase none = new("none", capacity), paused = new("none_paused", capacity), idle = new("idle", capacity),
                admob = new("showing_admob", capacity), max = new("showing_max", capacity);
            using var publisher = BenchPublisher.Start(shipped);
            PublisherAddress.Base = publisher.BaseUrl;

            // A run that is not measured first: the code the menu shares with every phase is warm before any.
            PublisherAddress.Offline = true;
            using (var first = StartAtMenu(shipped, reachable: false))
            {
                if (first is null) return 1;
                first.Runtime.Step(UnmeasuredFrames);
            }
            for (var pass = 0; pass < passes; pass++)
            {
                var failed = MeasureOffline(shipped, rounds, block, none, paused) ?? MeasureOnline(shipped, rounds, block, idle, admob, max);
                if (failed is null) continue;
                Console.Error.WriteLine($"ads: pass {pass + 1}: {failed}");
                return 1;
            }

            Console.WriteLine($"ads.frames: {passes * rounds} blocks of {block} per phase in {passes} passes (headless main menu, {FrameDelta * 1000:F1} ms steps)");
            foreach (var phase in new[] { none, paused, idle, admob, max }) phase.Print();
            foreach (var (phase, baseline) in new[] { (idle, none), (admob, none), (max, paused) })
            {
                Console.WriteLine($"ads.{phase.Name}_overhead: {phase.Median - baseline.Median:F1} us");
                Console.WriteLine($"ads.{phase.Name}_extra_allocated_per_frame: {phase.BytesPerFrame - baseline.BytesPerFrame:F1} bytes");
            }
            return 0;
        }
        finally
        {
            PublisherAddress.Reset();
        }
    }

    /// <summary>The game with no network, running and then standing still (time scale 0), block by block; null or what went wrong.</summary>
    static string? MeasureOffline(string shipped, int rounds, int block, Phase none, Phase paused)
    {
        PublisherAddress.Offline = true;
        using var offline = StartAtMenu(shipped, reachable: false);
        if (offline is null) return "the game with no network did not reach the menu";
        for (var round = 0; round < rounds; round++)
        {
            GC.Collect();
            Time.timeScale = 1f;
            offline.Runtime.Step(RewarmFrames);
            none.Measure(offline.Runtime, block);
            Time.timeScale = 0f;
            offline.Runtime.Step(RewarmFrames);
            paused.Measure(offline.Runtime, block);
        }
        return null;
    }

    /// <summary>The same game against the publisher: ads loaded and idle, then an interstitial of each network up; null or what went wrong.</summary>
    static string? MeasureOnline(string shipped, int rounds, int block, Phase idle, Phase admob, Phase max)
    {
        PublisherAddress.Offline = false;
        using var online = StartAtMenu(shipped, reachable: true);
        if (online is null) return "the game against the publisher did not reach the menu";
        if (!WaitFor(online.Runtime, AdsLoaded, out var why)) return $"the ads did not load within {ReadyWithin.TotalSeconds} s ({why})";
        online.Runtime.Step(WarmFrames);
        for (var round = 0; round < rounds; round++)
        {
            GC.Collect();
            idle.Measure(online.Runtime, block);
            // An AdMob interstitial (as a panel's ad caller asks for one) leaves the game's clock running;
            // a MAX one stops it, so its baseline is the menu standing still.
            if (!MeasureShowing(online.Runtime, admob, block, forceAdmob: true, timeScale: 1f, out why)
                || !MeasureShowing(online.Runtime, max, block, forceAdmob: false, timeScale: 0f, out why))
                return $"round {round + 1}: {why}";
        }
        return null;
    }

    /// <summary>A returning player's run (both consent questions answered) from Boot to the main menu, warm.</summary>
    static BenchRuntime? StartAtMenu(string shipped, bool reachable)
    {
        var bench = new BenchRuntime(new HeadlessBackend(FrameDelta), [shipped]);
        var runtime = bench.Runtime;
        runtime.Network = new ManualNetworkStatus(reachable);
        runtime.Preferences.SetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey, 1);
        runtime.Preferences.SetInt(ConsentInformation.StatusKey, (int)ConsentStatus.Obtained);
        runtime.Preferences.SetInt(MainMenu.PrivacyPolicyKey, 1);
        runtime.Scenes.Load("Boot");
        if (!WaitFor(runtime, () => SceneManager.GetActiveScene().Name == "MainMenu" ? null : "at " + SceneManager.GetActiveScene().Name, out var why))
        {
            Console.Error.WriteLine($"ads: the main menu did not open ({why})");
            bench.Dispose();
            return null;
        }
        runtime.Step(WarmFrames);
        return bench;
    }

    /// <summary>Null once interstitial and rewarded ads are ready on both networks and both banners are up; else what is missing.</summary>
    static string? AdsLoaded()
    {
        if (ShowAdsController.instance is not { AdsStarted: true } ads) return "the ads have not started";
        if (!ads.Max.InterstitialReady() || !ads.Admob.InterstitialReady()) return "an interstitial is not ready";
        if (!ads.Max.RewardedReady() || !ads.Admob.RewardedReady()) return "a rewarded ad is not ready";
        return AdPresenter.Existing?.VisibleBanners.Count >= 2 ? null : "the banners are not up";
    }

    /// <summary>
    /// Asks the facade for an interstitial (AdMob first or MAX first), measures frames while it is up at the
    /// time scale its network sets, then closes it and waits for the ads to be ready again.
    /// </summary>
    static bool MeasureShowing(Runtime runtime, Phase phase, int frames, bool forceAdmob, float timeScale, out string? why)
    {
        var network = forceAdmob ? AdmobAds.DisplayName : MaxAds.DisplayName;
        runtime.Frame();
        ShowAdsController.instance!.ShowInterstitialAd(forceAdmob, false);
        if (!WaitFor(runtime, () => AdPresenter.Existing?.FullScreen is not { } view ? "no full-screen ad up"
                : view.network?.text != network ? $"the ad up is {view.network?.text}'s" : Time.timeScale != timeScale ? $"the time scale is {Time.timeScale}" : null, out why))
        {
            why = $"the {network} interstitial did not come up ({why})";
            return false;
        }
        runtime.Step(RewarmFrames);
        phase.Measure(runtime, frames);
        if (AdPresenter.Existing?.FullScreen is not { } up)
        {
            why = $"the {network} interstitial went down while it was measured";
            return false;
        }
        up.CloseVideo();
        if (!WaitFor(runtime, AdsLoaded, out why))
        {
            why = $"the ads did not load again after the {network} interstitial ({why})";
            return false;
        }
        runtime.Step(RewarmFrames);
        return true;
    }

    /// <summary>Runs frames (giving the loads' threads room) until the check answers null, within the time allowed.</summary>
    static bool WaitFor(Runtime runtime, Func<string?> missing, out string? why)
    {
        var until = Stopwatch.GetTimestamp() + (long)(ReadyWithin.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            runtime.Frame();
            if ((why = missing()) is null) return true;
            if (Stopwatch.GetTimestamp() > until) return false;
            Thread.Sleep(1);
        }
    }
}
