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
/// at that quality, and a longer warm-up before the level's first). Prints, per level and quality, the median rate and the rate of the slowest frames
/// (5th percentile) as "levels.fps.M_L.qN" and "levels.fps_p5.M_L.qN". A level decided before its
/// qualities are all timed is started again. Also the processor time a frame takes on all the process's
/// threads ("levels.cpu_per_frame"), which a shared machine disturbs far less than the rates. Without a display it starts its own Xvfb; offline.
/// Arguments: [all | M:L[,M:L...]] [--frames N (300)] [--qualities 0,1,2,3] [--shots DIR] [--unbatched] [--passes N].
/// --shots first saves, per level and quality, a picture of the moment driving starts (game time held
/// still, so runs compare frame for frame): DIR/M_L.qN.png, and beside it the same moment with nothing
/// merged, DIR/M_L.qN.unbatched.png; --unbatched draws every renderer on its own;
/// --passes N, after each timing, draws N more frames with each drawing pass finished and timed on its own
/// ("levels.pass.M_L.qN.PASS": ms a frame, ms of it on the drawing thread, draws, triangles: shares of a
/// slowed-down frame, not a rate).
/// </summary>
static class LevelsBench
{
    const int SettleFrames = 40;

    // Before a level's first timing: long enough for the code to be compiled at its full optimisation and
    // the level's still props merged (timed straight after the start, the first quality came out a fifth slower).
    const int WarmFrames = 240;
    const double StartLimitSeconds = 60;

    public static int Run(string[] args)
    {
        var plan = "all";
        var frames = 300;
        int[] qualities = [0, 1, 2, 3];
        string? shots = null;
        var unbatched = false;
        var passFrames = 0;
        for (var a = 0; a < args.Length; a++)
        {
            switch (args[a])
            {
                case "--frames": frames = Math.Max(10, int.Parse(args[++a])); break;
                case "--qualities": qualities = [.. args[++a].Split(',').Select(q => Math.Clamp(int.Parse(q), 0, 3))]; break;
                case "--shots": shots = Path.GetFullPath(args[++a]); break;
                case "--unbatched": unbatched = true; break;
                case "--passes": passFrames = Math.Max(1, int.Parse(args[++a])); break;
                default: plan = args[a]; break;
            }
        }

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
        runtime.Service<RenderWorld>().StaticBatches.Enabled = !unbatched;
        runtime.Service<RenderWorld>().RigidGroups.Enabled = !unbatched;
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
        if (shots is not null) Directory.CreateDirectory(shots);

        var runner = new AutoplayRunner(runtime);
        var times = new double[frames];
        using var process = Process.GetCurrentProcess();
        var failures = 0;
        foreach (var (mode, level) in levels)
        {
            Autopilot? pilot = null;
            var restarts = 0;
            foreach (var quality in qualities)
            {
                var taken = 0;
                var cpu = TimeSpan.Zero;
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
                        if (shots is not null && restarts == 1) Shoot(runtime, shots, $"{mode}_{level}", qualities);
                        continue;
                    }
                    runtime.QualityLevel = quality;
                    // The level sets its own frame cap when it starts; the bench measures what the machine can do.
                    runtime.Display.TargetFrameRate = 0;
                    runtime.Display.VSync = false;
                    if (taken == 0) runtime.Step(quality == qualities[0] && restarts == 1 ? WarmFrames : SettleFrames);
                    var cpuBefore = process.TotalProcessorTime;
                    var start = Stopwatch.GetTimestamp();
                    runtime.Frame();
                    times[taken++] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    process.Refresh();
                    cpu += process.TotalProcessorTime - cpuBefore;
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
                if (quality == qualities[0])
                {
                    var world = runtime.Service<RenderWorld>();
                    var merged = world.StaticBatches.Batches.Sum(b => b.MemberCount);
                    var grouped = world.RigidGroups.Groups.Sum(g => g.MemberCount);
                    Console.WriteLine($"levels.renderers.{mode}_{level}: {world.Renderers.Count} renderers, {merged} merged into {world.StaticBatches.Batches.Count} batches, {grouped} riding on moving objects in {world.RigidGroups.Groups.Count} groups");
                }
                Console.WriteLine($"levels.fps.{name}: {1 / median:F1} fps");
                Console.WriteLine($"levels.fps_p5.{name}: {1 / slow:F1} fps");
                // Processor time of every thread (the software rasteriser's too): the work, whoever else shares the machine.
                Console.WriteLine($"levels.cpu_per_frame.{name}: {cpu.TotalMilliseconds / taken:F1} ms");
                if (passFrames > 0 && pilot?.Level is not null && pilot.Result is null) TimePasses(runtime, name, passFrames);
                Console.Out.Flush();
            }
        }
        Console.WriteLine($"levels.window: {runtime.Display.WindowWidth}x{runtime.Display.WindowHeight}, {(unbatched ? "unbatched" : "static batching")}, {frames} frames per quality");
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

    /// <summary>Draws frames with every pass timed on its own and prints each pass's share.</summary>
    static void TimePasses(Runtime runtime, string name, int frames)
    {
        var world = runtime.Service<RenderWorld>();
        var times = new RenderPassTimes();
        world.PassTimes = times;
        runtime.Step(frames);
        world.PassTimes = null;
        double total = 0, thread = 0;
        foreach (var p in times.Passes)
        {
            total += p.Milliseconds;
            thread += p.ThreadMilliseconds;
            Console.WriteLine($"levels.pass.{name}.{p.Name.Replace(' ', '_')}: {p.Milliseconds / times.Frames:F2} ms, {p.ThreadMilliseconds / times.Frames:F2} ms on the drawing thread, {p.Draws / times.Frames} draws, {p.Triangles / times.Frames} triangles");
        }
        var timed = Math.Max(1, times.Frames);
        Console.WriteLine($"levels.pass.{name}.total: {total / timed:F2} ms, {thread / timed:F2} ms on the drawing thread");
    }

    /// <summary>With game time held still, one picture per quality of the same moment.</summary>
    static void Shoot(Runtime runtime, string folder, string name, int[] qualities)
    {
        var scale = runtime.Clock.TimeScale;
        runtime.Clock.TimeScale = 0f;
        foreach (var quality in qualities)
        {
            runtime.QualityLevel = quality;
            // Long enough for still renderers to be merged, so the picture shows what the timing draws.
            runtime.Step(StaticBatches.StillFrames + 5);
            var path = Path.Combine(folder, $"{name}.q{quality}.png");
            runtime.Display.RequestScreenshot(path);
            runtime.Frame();
            // The same moment with every renderer drawn on its own: merging must not change a pixel.
            var world = runtime.Service<RenderWorld>();
            if (!world.StaticBatches.Enabled) continue;
            world.StaticBatches.Enabled = world.RigidGroups.Enabled = false;
            runtime.Step(2);
            runtime.Display.RequestScreenshot(Path.Combine(folder, $"{name}.q{quality}.unbatched.png"));
            runtime.Frame();
            world.StaticBatches.Enabled = world.RigidGroups.Enabled = true;
        }
        runtime.Clock.TimeScale = scale;
    }
}
