using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Bench;

/// <summary>
/// Every built level of the shipped content, headless, the way the autopilot plays them: how long the level
/// takes to load (from asking for its gameplay scene to the environment handing itself to the level manager,
/// with the vehicle spawned), the worst frame of its first second, and the driving frame once the autopilot
/// drives steadily, from a second after the driving screen came up (median, p99, bytes per frame; that first
/// second, the driving screen's own start, is printed apart as drive_start: its bytes and worst frame). The level with the slowest median driving frame is then played
/// again as the first and only level of a fresh process, and its figures are the headline ones, so they
/// include what a first level pays (code still being compiled, first-use caches). <c>level.code</c> says whether
/// the game's code ran ahead-compiled (ReadyToRun, as the game that ./scripts/run.sh starts) or only through the
/// JIT (a plain build); to measure what players run, publish the benchmark ReadyToRun and start that:
/// dotnet publish bench -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true -o bench/bin/r2r
/// A fresh process drives its first seconds largely on the JIT's quick first-tier code (hot methods are compiled again,
/// optimised, in the background a while later), so its driving median and p99 say as much about the JIT as about the
/// game; DOTNET_TieredCompilation=0 compiles everything optimised at its first call and shows what the steady code
/// costs (its p99 is then the compiling).
/// Usage: level [drive seconds] [M:L] — with M:L only that level, in this process.
/// </summary>
static class LevelBench
{
    const float DefaultDriveSeconds = 20f;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f ? s : DefaultDriveSeconds;
        string? only = args.Length > 1 ? args[1] : null;

        PublisherAddress.Offline = true;
        if (only is null) Console.WriteLine($"level.code: {CodeForm()}");
        using var bench = new BenchRuntime(new HeadlessBackend());
        var runtime = bench.Runtime;
        Log.ConsoleShowsInfo = false;
        runtime.Scenes.Load("Boot");
        runtime.Step(3);

        List<(int Mode, int Level)> levels;
        if (only is not null)
        {
            if (!AutoplayRunner.TryParseLevel(only, out var m, out var l) || !LevelCatalog.IsBuilt(m, l))
            {
                Console.Error.WriteLine($"level: '{only}' is not a built level (MODE:LEVEL, like 0:2)");
                return 2;
            }
            levels = [(m, l)];
        }
        else levels = AutoplayRunner.Levels("all");
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("level: no level is built");
            return 1;
        }

        var player = new LevelPlayer(runtime);
        // One level unmeasured first, so the search for the heaviest compares warm levels with warm levels.
        if (only is null && player.Play(levels[0].Mode, levels[0].Level, seconds) is null) return 1;
        LevelFigures? heaviest = null;
        foreach (var (mode, level) in levels)
        {
            var f = player.Play(mode, level, seconds);
            if (f is null) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load.{mode}_{level}: {f.LoadMs:F1} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load.worst_frame_first_second.{mode}_{level}: {f.WorstFirstSecondMs:F1} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.{mode}_{level}: median {f.MedianUs:F0} us, p99 {f.P99Us:F0} us, {f.BytesPerFrame:F1} bytes/frame, {f.AllocatingFrames} allocating of {f.Frames} frames"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive_start.{mode}_{level}: {f.DrivingStartBytes:F0} bytes, worst frame {f.DrivingStartWorstMs:F1} ms"));
            Console.Out.Flush();
            if (heaviest is null || f.MedianUs > heaviest.MedianUs) heaviest = f;
        }
        if (only is not null) return 0;

        Console.WriteLine($"drive.heaviest_level: {heaviest!.Mode}:{heaviest.Level}");
        // The heaviest level again, as the first level of a process of its own.
        var first = Fresh(heaviest.Mode, heaviest.Level, seconds);
        if (first is null) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load.first_level: {first.Value.LoadMs:F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load.first_level_worst_frame_first_second: {first.Value.WorstFirstSecondMs:F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.first_level_median: {first.Value.Median:F0} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.first_level_p99: {first.Value.P99:F0} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.first_level_bytes_per_frame: {first.Value.Bytes:F1} bytes"));
        Console.WriteLine($"drive.first_level_allocating_frames: {first.Value.Allocating} of {first.Value.Frames}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.warm_median: {heaviest.MedianUs:F0} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.warm_p99: {heaviest.P99Us:F0} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive.warm_bytes_per_frame: {heaviest.BytesPerFrame:F1} bytes"));
        Console.WriteLine($"drive.warm_allocating_frames: {heaviest.AllocatingFrames} of {heaviest.Frames}");
        return 0;
    }

    /// <summary>Runs this benchmark on one level in a child process and reads its driving figures back.</summary>
    static (double LoadMs, double WorstFirstSecondMs, double Median, double P99, double Bytes, int Allocating, int Frames)? Fresh(int mode, int level, float seconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Ridgehaul.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(LevelBench).Assembly.Location);
        foreach (var a in new[] { "level", seconds.ToString(CultureInfo.InvariantCulture), $"{mode}:{level}" }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var lines = output.Split('\n');
        var load = Milliseconds(lines, $"load.{mode}_{level}: ");
        var worst = Milliseconds(lines, $"load.worst_frame_first_second.{mode}_{level}: ");
        var prefix = $"drive.{mode}_{level}: median ";
        foreach (var line in lines)
        {
            if (!line.StartsWith(prefix, StringComparison.Ordinal) || load is null || worst is null) continue;
            var parts = line[prefix.Length..].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            // "M us p99 P us B bytes/frame K allocating of N frames"
            return (load.Value, worst.Value, double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture),
                double.Parse(parts[5], CultureInfo.InvariantCulture), int.Parse(parts[7], CultureInfo.InvariantCulture), int.Parse(parts[10], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine($"level: the fresh run of {mode}:{level} gave no figures (exit {child.ExitCode})");
        return null;
    }

    static double? Milliseconds(string[] lines, string prefix)
    {
        var line = Array.Find(lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
        return line is null ? null : double.Parse(line[prefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>"ReadyToRun" when the game's assembly carries ahead-compiled code, else "JIT".</summary>
    static string CodeForm()
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(typeof(LevelCatalog).Assembly.Location));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0 ? "ReadyToRun" : "JIT";
    }
}
