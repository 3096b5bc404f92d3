using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// The default start as a whole process: the game executable started in a 1280×720 window (Xvfb when there is no
/// display), offline, on a data folder whose player has answered the first-launch consent, through Boot and its
/// loading screen to the menu. Each run reports (<c>--time-start</c>) how long after its process began the menu
/// drew its first frame; the process's own wall time from start to exit is measured too.
/// Usage: startup [runs] [executable: the apphost or a .dll; default the one ./scripts/run.sh runs, else the build].
/// </summary>
static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 5;
        var executable = args.Length > 1 ? Path.GetFullPath(args[1]) : DefaultExecutable();
        if (executable is null || !File.Exists(executable))
        {
            Console.Error.WriteLine("startup: no game executable found; build it (dotnet build -c Release) or name it");
            return 1;
        }
        using var display = VirtualDisplay.IfNeeded();
        var interactive = new double[runs];
        var wall = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("ridgehaul-bench-start-").FullName;
            try
            {
                AnswerConsent(data);
                var start = new ProcessStartInfo(executable.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : executable)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                if (executable.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(executable);
                foreach (var a in new[] { "--offline", "--time-start", "--data-dir", data }) start.ArgumentList.Add(a);
                var t0 = Stopwatch.GetTimestamp();
                using var game = Process.Start(start)!;
                game.ErrorDataReceived += (_, _) => { };
                game.BeginErrorReadLine();
                var output = game.StandardOutput.ReadToEnd();
                game.WaitForExit();
                wall[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("start.interactive: ", StringComparison.Ordinal));
                if (game.ExitCode != 0 || line is null)
                {
                    Console.Error.WriteLine($"startup: run {i + 1} did not reach the menu (exit {game.ExitCode})");
                    return 1;
                }
                interactive[i] = double.Parse(line["start.interactive: ".Length..].Split(' ')[0], CultureInfo.InvariantCulture);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        Array.Sort(interactive);
        Array.Sort(wall);
        Console.WriteLine($"startup.executable: {Path.GetFileName(Path.GetDirectoryName(executable))}/{Path.GetFileName(executable)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.interactive_median: {interactive[runs / 2]:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.interactive_max: {interactive[^1]:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.process_median: {wall[runs / 2]:F0} ms"));
        return 0;
    }

    /// <summary>
    /// A returning player: the first-launch consent panel and the ad network's consent form are answered, so the
    /// loading screen goes on to the menu (either would hold it, as it holds the game time).
    /// </summary>
    static void AnswerConsent(string dataDir)
    {
        using var store = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        store.SetInt("IsConsentSetted", 1);
        store.SetInt("ConsentValue", 1);
        store.SetInt("ConsentLayer.Status", 3);
        store.SetInt("ConsentLayer.Personalised", 1);
    }

    /// <summary>What ./scripts/run.sh starts (its ReadyToRun publish) when it has been run, else the Release build.</summary>
    static string? DefaultExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Ridgehaul.slnx"))) continue;
            var published = Path.Combine(dir.FullName, "src", "Ridgehaul", "bin", "run", "Ridgehaul");
            if (File.Exists(published)) return published;
            return Path.Combine(dir.FullName, "src", "Ridgehaul", "bin", "Release", "net10.0", "Ridgehaul.dll");
        }
        return null;
    }
}
