using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Engine.Backends.Raylib;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Publisher;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Bench;

/// <summary>
/// One place of a level, in a real 1280×720 window: the autopilot's vehicle is put on the road a few route points
/// before a named object of the level (a ford, a pond, a mud patch) and driven on through it, while each quality
/// level in turn is timed over N frames there ("look.fps.M_L.NAME.qN", median, and the 5th percentile), so what
/// a place costs to draw is measured where it is in view rather than at the level's start, with the processor time a
/// frame takes on all the process's threads ("look.cpu_per_frame…", which a shared machine disturbs far less). With --shots DIR it
/// first saves, at the first quality, a picture every --every frames (--count of them) as the vehicle drives
/// through: DIR/M_L.NAME.K.png. Arguments: M:L NAME [--back P (3)] [--frames N (200)] [--qualities 0,1,2,3]
/// [--vehicle V] [--shots DIR] [--every F (45)] [--count K (6)] [--look-back] (the chase camera turned round, to see
/// the vehicle's front) [--camera DISTANCE,HEIGHT] (the chase camera's, metres) [--side] (the pictures from beside the
/// vehicle, level with its wheels: the tyres and lower panels). Without a display it starts its own Xvfb; offline.
/// </summary>
static class LookBench
{
    const double StartLimitSeconds = 60;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !AutoplayRunner.TryParseLevel(args[0], out var mode, out var level))
        {
            Console.Error.WriteLine("look: give a level (M:L) and the name of an object in it");
            return 2;
        }
        var name = args[1];
        var back = 3;
        var frames = 200;
        int[] qualities = [0, 1, 2, 3];
        var vehicle = 0;
        string? shots = null;
        var every = 45;
        var count = 6;
        var lookBack = false;
        float[]? chaseAt = null;
        var side = false;
        for (var a = 2; a < args.Length; a++)
        {
            switch (args[a])
            {
                case "--back": back = Math.Max(0, int.Parse(args[++a])); break;
                case "--frames": frames = Math.Max(10, int.Parse(args[++a])); break;
                case "--qualities": qualities = [.. args[++a].Split(',').Select(q => Math.Clamp(int.Parse(q), 0, 3))]; break;
                case "--vehicle": vehicle = int.Parse(args[++a]); break;
                case "--shots": shots = Path.GetFullPath(args[++a]); break;
                case "--every": every = Math.Max(1, int.Parse(args[++a])); break;
                case "--count": count = Math.Max(1, int.Parse(args[++a])); break;
                case "--look-back": lookBack = true; break;
                case "--side": side = true; break;
                case "--camera": chaseAt = [.. args[++a].Split(',').Select(float.Parse)]; break;
                default:
                    Console.Error.WriteLine($"look: unknown argument '{args[a]}'");
                    return 2;
            }
        }

        PublisherAddress.Offline = true;
        using var display = VirtualDisplay.IfNeeded();
        var window = RaylibBackend.TryCreate(new WindowOptions { Width = 1280, Height = 720 }, out var reason);
        if (window is null)
        {
            Console.Error.WriteLine($"look: no window ({reason})");
            return 1;
        }
        using var bench = new BenchRuntime(window, [ContentLocator.FindDefaultRoot()]);
        var runtime = bench.Runtime;
        runtime.Network = new ManualNetworkStatus(true);
        Log.ConsoleShowsInfo = false;
        if (shots is not null) Directory.CreateDirectory(shots);

        var runner = new AutoplayRunner(runtime);
        var times = new double[frames];
        var shot = 0;
        using var process = Process.GetCurrentProcess();
        foreach (var quality in qualities)
        {
            var pilot = runner.Begin(mode, level, vehicle);
            if (pilot is null || !StartDriving(runtime, pilot) || !PutBefore(runtime, pilot, name, back))
            {
                Console.Error.WriteLine($"look: {name} of level {level + 1} of mode {mode} could not be driven to");
                return 1;
            }
            var chase = Find.First<VehicleCamera>();
            if (chase is not null)
            {
                if (lookBack)
                {
                    chase.listenToLookBackAction = false;
                    chase.lookBack = true;
                }
                if (chaseAt is [var distance, var height])
                {
                    chase.fitToVehicle = false;
                    chase.distance = distance;
                    chase.height = height;
                }
            }
            runtime.QualityLevel = quality;
            runtime.Display.TargetFrameRate = 0;
            runtime.Display.VSync = false;
            for (; shots is not null && shot < count; shot++)
            {
                runtime.Step(every);
                if (side) FromTheSide(pilot, chase);
                runtime.Display.RequestScreenshot(Path.Combine(shots, $"{mode}_{level}.{name}.{shot}.png"));
                runtime.Frame();
                if (shot + 1 != count) continue;
                if (chase is not null) chase.Enabled = true;
                PutBefore(runtime, pilot, name, back);
            }
            var taken = 0;
            var cpu = TimeSpan.Zero;
            for (; taken < frames && pilot.Result is null; taken++)
            {
                var cpuBefore = process.TotalProcessorTime;
                var start = Stopwatch.GetTimestamp();
                runtime.Frame();
                times[taken] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                process.Refresh();
                cpu += process.TotalProcessorTime - cpuBefore;
            }
            if (taken < frames / 2)
            {
                Console.Error.WriteLine($"look: the level ended after {taken} frames at q{quality}");
                return 1;
            }
            var sorted = times.AsSpan(0, taken);
            sorted.Sort();
            Console.WriteLine($"look.fps.{mode}_{level}.{name}.q{quality}: {1 / sorted[taken / 2]:F1} fps");
            Console.WriteLine($"look.fps_p5.{mode}_{level}.{name}.q{quality}: {1 / sorted[Math.Min(taken - 1, taken * 95 / 100)]:F1} fps");
            // Processor time of every thread (the software rasteriser's too): the work, whoever else shares the machine.
            Console.WriteLine($"look.cpu_per_frame.{mode}_{level}.{name}.q{quality}: {cpu.TotalMilliseconds / taken:F1} ms");
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>The chase camera held for one picture beside the vehicle, level with its wheels.</summary>
    static void FromTheSide(Autopilot pilot, VehicleCamera? chase)
    {
        if (pilot.Level is not { vehicleObj: { } vehicle } || chase is null) return;
        chase.Enabled = false;
        var t = vehicle.Transform;
        var at = t.Position + t.Right * 7.5f + new System.Numerics.Vector3(0f, 1.6f, 0f) - t.Forward * 1.5f;
        chase.Transform.SetPositionAndRotation(at, Transform.LookRotation(t.Position + new System.Numerics.Vector3(0f, 0.8f, 0f) - at, System.Numerics.Vector3.UnitY));
    }

    /// <summary>Puts the vehicle on the route, back points before the route point nearest the named object.</summary>
    static bool PutBefore(Runtime runtime, Autopilot pilot, string name, int back)
    {
        if (pilot.Level is not { levelInfo: { } info, vehicleObj: { } vehicle } || info.Route is not { Count: > 1 } route) return false;
        var target = FindNamed(runtime, name);
        if (target is null || vehicle.GetComponent<Rigidbody>() is not { } body) return false;
        var leg = VehicleReset.NearestLeg(route, target.Transform.Position);
        var from = Math.Max(0, leg - back);
        body.Teleport(route[from] + new System.Numerics.Vector3(0f, 0.6f, 0f), body.rotation, resetVelocity: true);
        VehicleReset.ToRoute(body, route, from);
        return true;
    }

    static SceneObject? FindNamed(Runtime runtime, string name)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (Search(root, name) is { } found) return found;
        return null;
    }

    static SceneObject? Search(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
            if (Search(child.SceneObject, name) is { } found) return found;
        return null;
    }

    static bool StartDriving(Runtime runtime, Autopilot pilot)
    {
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < StartLimitSeconds)
        {
            if (pilot.Level is { IsDriving: true } && pilot.Result is null) return true;
            runtime.Display.TargetFrameRate = 0;
            ConsentForm.Shown?.Consent();
            runtime.Frame();
        }
        return false;
    }
}
