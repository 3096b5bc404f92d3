using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Engine.Backends.Raylib;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Bench;

/// <summary>
/// Frames per second of every built level in a real 1280×720 window, with no frame cap: the autopilot
/// drives the level while each quality level in turn is timed over N frames (after a short settling run
/// at that quality). Prints, per level and quality, the median rate and the rate of the slowest frames
/// (5th percentile) as "levels.fps.M_L.qN" and "levels.fps_p5.M_L.qN". A level decided before its
/// qualities are all timed is started again. Without a display it starts its own Xvfb; offline.
/// Arguments: [all | M:L[,M:L...]] [frames per quality (default 300)] [qualities (default 0,1,2,3)].
/// </summary>
static class LevelsBench
{
    const int SettleFrames = 40;
    const double StartLimitSeconds = 60;

    public static int Run(string[] args)
    {
        var plan = args.Length > 0 ? args[0] : "all";
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 300;
        var qualities = args.Length > 2
            ? args[2].Split(',').Select(q => Math.Clamp(int.Parse(q), 0, 3)).ToArray()
            : [0, 1, 2, 3];

        PublisherAddress.Offline = true;
        using var display = VirtualDisplay.IfNeeded();
        var window = RaylibBackend.TryCreate(new WindowOptions { Width = 1280, Height = 720 }, out var reason);
        if (window is null)
        {
            Console.Error.WriteLine($"levels: no window ({reason})");
            return 1;
        }
        using var bench = new BenchRuntime(window, [ContentLocator.FindDefaultRoot()]);
        var runtime = bench.Runtime;
        runtime.Network = new ManualNetworkStatus(true);
        Log.ConsoleShowsInfo = false;

        List<(int Mode, int Level)> levels = [];
        foreach (var part in plan.Split(','))
        {
            try { levels.AddRange(AutoplayRunner.Levels(part)); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"levels: {e.Message}");
                return 2;
            }
        }
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("levels: no level is built");
            return 1;
        }

        var runner = new AutoplayRunner(runtime);
        var times = new double[frames];
        var failures = 0;
        foreach (var (mode, level) in levels)
        {
            Autopilot? pilot = null;
            foreach (var quality in qualities)
            {
                var taken = 0;
                var restarts = 0;
                while (taken < frames)
                {
                    if (pilot?.Level is null || pilot.Result is not null)
                    {
                        // Not started yet, or decided already: (re)start it and wait until it is being driven.
                        pilot = restarts++ <= 3 ? runner.Begin(mode, level, 0) : null;
                        if (pilot is null || !StartDriving(runtime, pilot))
                        {
                            Console.Error.WriteLine($"levels: level {level + 1} of mode {mode} could not be driven");
                            break;
                        }
                        continue;
                    }
                    runtime.QualityLevel = quality;
                    // The level sets its own frame cap when it starts; the bench measures what the machine can do.
                    runtime.Display.TargetFrameRate = 0;
                    runtime.Display.VSync = false;
                    if (taken == 0) runtime.Step(SettleFrames);
                    var start = Stopwatch.GetTimestamp();
                    runtime.Frame();
                    times[taken++] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }
                if (taken < frames / 2)
                {
                    failures++;
                    continue;
                }
                var sorted = times.AsSpan(0, taken);
                sorted.Sort();
                var median = sorted[taken / 2];
                var slow = sorted[Math.Min(taken - 1, taken * 95 / 100)];
                var name = $"{mode}_{level}.q{quality}";
                Console.WriteLine($"levels.fps.{name}: {1 / median:F1} fps");
                Console.WriteLine($"levels.fps_p5.{name}: {1 / slow:F1} fps");
                Console.Out.Flush();
            }
        }
        Console.WriteLine($"levels.window: {runtime.Display.WindowWidth}x{runtime.Display.WindowHeight}, {window.TargetDescription}, {frames} frames per quality");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Runs frames until the autopilot is driving the level; false when it does not get there.</summary>
    static bool StartDriving(Runtime runtime, Autopilot pilot)
    {
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < StartLimitSeconds)
        {
            if (pilot.Level is { IsDriving: true } && pilot.Result is null) return true;
            runtime.Display.TargetFrameRate = 0;
            // On a fresh data folder the ad network's consent form comes up (play waits under it): answer it.
            ConsentForm.Shown?.Consent();
            runtime.Frame();
        }
        return false;
    }
}
