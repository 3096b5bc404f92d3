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

        var fps = new double[runs];
        long allocated = 0;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            runtime.Step(frames);
            fps[i] = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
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

    /// <summary>An Xvfb of our own when there is no display, on the first free display number.</summary>
    sealed class VirtualDisplay : IDisposable
    {
        readonly Process _xvfb;

        [System.Runtime.InteropServices.DllImport("libc")]
        static extern int setenv(string name, string value, int overwrite);

        VirtualDisplay(Process xvfb) => _xvfb = xvfb;

        public static VirtualDisplay? IfNeeded()
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            for (var n = 90; n < 200; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                Process xvfb;
                try
                {
                    xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1600x900x24 -nolisten tcp -noreset")
                    {
                        RedirectStandardError = true,
                        RedirectStandardOutput = true,
                    })!;
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    throw new InvalidOperationException("There is no display and no Xvfb to make one; install Xvfb (apt-get install xvfb).");
                }
                xvfb.ErrorDataReceived += (_, _) => { };
                xvfb.BeginErrorReadLine();
                for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
                {
                    if (xvfb.HasExited) break;
                    Thread.Sleep(50);
                }
                if (xvfb.HasExited) continue;
                // Raylib reads the process environment, which the managed setter does not touch.
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                _ = setenv("DISPLAY", $":{n}", 1);
                return new VirtualDisplay(xvfb);
            }
            throw new InvalidOperationException("No free X display number for Xvfb.");
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        static extern int Signal(int pid, int signal);

        /// <summary>Ends the server politely, so it removes its lock and socket.</summary>
        public void Dispose()
        {
            try
            {
                if (!_xvfb.HasExited) Signal(_xvfb.Id, 15);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            }
            catch (InvalidOperationException) { }
            _xvfb.Dispose();
        }
    }
}
