/*
 * Runs the game executable with the scripted ads walk and judges it by its exit code and the "ads:
 * " lines it prints. StartPublisher and WaitForUrl work as a pair: both get the same port file
 * path, the server writes its address there, and the caller hands that address to the game. The
 * caller owns the server process and has to end it. The offline test needs no publisher and covers
 * the two ways a walk is turned down.
 */
using System.Diagnostics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests;

/// <summary>
/// The scripted ads walk, run as a player would run it: the real executable, headless, against the
/// publisher server in a process of its own on a free loopback port (with its admin route, so the walk can
/// take it away and bring it back).
/// </summary>
public class AdsWalkTests
{
    /// <summary>
    /// Compared as a sequence with the printed steps, so a step added, dropped or moved in the walk
    /// has to change here too.
    /// </summary>
    static readonly string[] StepNames =
    [
        "boot", "consent", "policy", "flags", "app-open", "interstitial", "level-1", "triple-reward",
        "level-failed", "skip-level", "closed-early", "server-stopped", "server-started",
    ];

    [Fact]
    public void Every_step_of_the_walk_works_against_the_publisher_server()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-ads-walk-").FullName;
        var portFile = Path.Combine(dataDir, "publisher.url");
        using var server = StartPublisher(portFile);
        try
        {
            var url = WaitForUrl(portFile, server);
            var (code, stdout, stderr) = GameExecutable.Run("--headless", "--server", url, "--autoplay", "ads", "--data-dir", Path.Combine(dataDir, "game"));

            // A line such as "ads: boot FAIL the walk needs…" gives the step name as its second
            // word; splitting into at most three parts keeps the whole outcome, "FAIL the walk
            // needs…", together for the check that it starts with "ok".
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => l.StartsWith("ads: ")).ToList();
            Assert.True(code == 0, stdout + stderr);
            Assert.Equal(StepNames, lines.Select(l => l.Split(' ')[1]));
            Assert.All(lines, l => Assert.StartsWith("ok", l.Split(' ', 3)[2]));
        }
        finally
        {
            // Disposing a Process only releases its handle, so the server must be killed
            // explicitly, and before the folder holding its port file is deleted.
            if (!server.HasExited) server.Kill();
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Without_a_server_the_first_step_fails_and_says_how_to_get_one_and_progress_is_never_walked_over()
    {
        var fresh = Directory.CreateTempSubdirectory("ridgehaul-ads-walk-").FullName;
        var played = Directory.CreateTempSubdirectory("ridgehaul-ads-walk-").FullName;
        try
        {
            var (code, stdout, _) = GameExecutable.Run("--headless", "--offline", "--autoplay", "ads", "--data-dir", fresh);
            Assert.Equal(1, code);
            Assert.Contains("ads: boot FAIL the walk needs the publisher server", stdout);

            // The using block closes the store before the game opens the same file. One saved
            // value is enough to count as progress, and the refusal exits with 2, where a failed
            // step exits with 1.
            using (var prefs = PreferenceStore.Open(Path.Combine(played, "preferences.db"))) prefs.SetInt("PrivacyPolicy", 1);
            var (refused, output, err) = GameExecutable.Run("--headless", "--offline", "--autoplay", "ads", "--data-dir", played);
            Assert.Equal(2, refused);
            Assert.DoesNotContain("ads: ", output);
            Assert.Contains("already has progress", err);
        }
        finally
        {
            Directory.Delete(fresh, true);
            Directory.Delete(played, true);
        }
    }

    internal static Process StartPublisher(string portFile)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridgehaul.Publisher.dll"));
        // Port 0 lets the system pick a free port, so the real address is known only from the port
        // file.
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--port-file", portFile, "--admin" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // Both redirected streams are drained without waiting; if nobody read them, a full pipe
        // would block the server.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    internal static string WaitForUrl(string portFile, Process server)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // The file can exist before its text is written, so an empty one means another 50 ms
            // wait. A server that has exited fails the test at once instead of using up the 60 s.
            if (File.Exists(portFile) && File.ReadAllText(portFile).Trim() is { Length: > 0 } url) return url;
            Assert.False(server.HasExited, "the publisher server ended before it listened");
            Thread.Sleep(50);
        }
        throw new TimeoutException("the publisher server wrote no address within 60 s");
    }
}
