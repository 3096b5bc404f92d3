using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Engine.Backends.Raylib;

namespace Ridgehaul.Bench;

/// <summary>
/// Frames per second of a scene in a real 1280×720 window, with no frame cap: the median over a few runs of
/// N frames after a warm-up, plus the bytes a frame allocates. Without a display it starts its own Xvfb.
/// Arguments: [scene (default UiShowcase, else the Landscape test scene)] [frames per run] [runs] [quality].
/// </summary>
static class WindowBench
{
    public static int Run(string[] args)
    {
        var scene = args.Length > 0 ? args[0] : null;
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        var runs = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 5;
        var quality = args.Length > 3 && int.TryParse(args[3], out var q) ? Math.Clamp(q, 0, 3) : 1;

        using var display = VirtualDisplay.IfNeeded();
        var window = RaylibBackend.TryCreate(new WindowOptions { Width = 1280, Height = 720 }, out var reason);
        if (window is null)
        {
            Console.Error.WriteLine($"window: no window ({reason})");
            return 1;
        }

        var shipped = ContentLocator.FindDefaultRoot();
        List<string> roots = [shipped];
        if (FindUp(Path.Combine("tests", "Window.Tests", "Fixtures", "content")) is { } fixtures) roots.Insert(0, fixtures);
        using var bench = new BenchRuntime(window, roots);
        var runtime = bench.Runtime;
        Log.ConsoleShowsInfo = false;
        scene ??= runtime.Content.Find("scenes/UiShowcase.json") is not null ? "UiShowcase" : "Landscape";
        runtime.QualityLevel = quality;
        runtime.Display.TargetFrameRate = 0;
        runtime.Display.VSync = false;
        runtime.Scenes.Load(scene);
        if (runtime.Scenes.GetSceneByName(scene) is null)
        {
            Console.Error.WriteLine($"window: the scene {scene} did not load");
            return 1;
        }
        runtime.Step(120);

        // A scene sets its own frame cap and the player's stored quality when it starts (the menu: 60 fps and the
        // saved setting): what is measured is the asked quality without a cap, so both are set again here, and a
        // run in which the scene changed them again does not count.
        void Uncap()
        {
            runtime.QualityLevel = quality;
            runtime.Display.TargetFrameRate = 0;
            runtime.Display.VSync = false;
        }
        bool Uncapped() => runtime.QualityLevel == quality && runtime.Display.TargetFrameRate == 0 && !runtime.Display.VSync;
        Uncap();
        runtime.Step(60);

        var fps = new double[runs];
        long allocated = 0;
        for (var i = 0; i < runs; i++)
        {
            Uncap();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            runtime.Step(frames);
            fps[i] = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (!Uncapped())
            {
                Console.Error.WriteLine($"window: the scene {scene} set quality {runtime.QualityLevel}, frame cap {runtime.Display.TargetFrameRate} or vsync during the run; its figure would not be the asked one");
                return 1;
            }
        }
        Array.Sort(fps);
        Console.WriteLine($"window.scene: {scene} (quality {quality}, {runtime.Display.WindowWidth}x{runtime.Display.WindowHeight}, {window.TargetDescription})");
        Console.WriteLine($"window.fps_median: {fps[runs / 2]:F1} fps");
        Console.WriteLine($"window.fps_min: {fps[0]:F1} fps");
        Console.WriteLine($"window.allocated_per_frame: {allocated / (double)(frames * runs):F1} bytes");
        return 0;
    }

    static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
