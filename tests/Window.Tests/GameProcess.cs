/*
 * Runs the built game as a child process and gathers what a test needs to judge it: exit code,
 * output, log and picture. Start makes a fresh data folder, lets the caller seed it, builds the
 * command line and hands the running process to the constructor, which begins collecting output.
 * Run also waits for the exit; other callers wait themselves before reading ExitCode or Picture.
 * Dispose ends a game still running, then removes its data folder.
 */
using System.Diagnostics;
using System.Text;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The real executable in a window on the tests' display, on the fixture scenes, with a data folder of its
/// own; its screenshots go to TestResults/screenshots beside the tests, to be looked at.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly string Screenshots = Path.Combine(AppContext.BaseDirectory, "TestResults", "screenshots");

    readonly Process _process;
    /// <summary>
    /// Filled on reader threads while the test may be reading, so each builder is locked for both
    /// appending and copying out.
    /// </summary>
    readonly StringBuilder _out = new(), _err = new();

    GameProcess(Process process, string dataDir, string? screenshot)
    {
        _process = process;
        DataDir = dataDir;
        Screenshot = screenshot;
        // Attached before reading begins so no line is missed. Draining both pipes keeps the game
        // from blocking on a full one.
        _process.OutputDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_err) _err.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public string? Screenshot { get; }

    /// <summary>Starts the game; display null runs it with DISPLAY and WAYLAND_DISPLAY empty.</summary>
    public static GameProcess Start(string? display, string scene, string? screenshot, params string[] more) =>
        Start(display, scene, screenshot, _ => { }, more);

    /// <summary>Starts the game after <paramref name="prepare"/> has put what it needs into the new data folder.</summary>
    public static GameProcess Start(string? display, string scene, string? screenshot, Action<string> prepare, params string[] more)
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-window-").FullName;
        prepare(dataDir);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridgehaul.dll"));
        string? shot = null;
        if (screenshot is not null)
        {
            Directory.CreateDirectory(Screenshots);
            // "ads-rewarded" becomes ads-rewarded.png under Screenshots; a rooted path is used as
            // given, with no extension added.
            shot = Path.IsPathRooted(screenshot) ? screenshot : Path.Combine(Screenshots, screenshot + ".png");
            // A picture left by an earlier run would otherwise let Picture succeed when this run
            // wrote none.
            if (File.Exists(shot)) File.Delete(shot);
        }
        // The caller's arguments come last, so a second --content follows the fixture folder's.
        string[] args = ["--data-dir", dataDir, "--content", Headless.FixtureContent, "--scene", scene, .. shot is null ? [] : new[] { "--screenshot", shot }, .. more];
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display ?? "";
        // Emptied even when an X display is given, so the game does not inherit the desktop's
        // Wayland session.
        start.Environment["WAYLAND_DISPLAY"] = "";
        return new GameProcess(Process.Start(start)!, dataDir, shot);
    }

    public static GameProcess Run(string display, string scene, string? screenshot, params string[] more)
    {
        var game = Start(display, scene, screenshot, more);
        game.WaitForExit();
        return game;
    }

    public int ExitCode => _process.ExitCode;
    public string Stdout { get { lock (_out) return _out.ToString(); } }
    public string Stderr { get { lock (_err) return _err.ToString(); } }
    public string Log => File.Exists(Path.Combine(DataDir, "ridgehaul.log")) ? File.ReadAllText(Path.Combine(DataDir, "ridgehaul.log")) : "";

    public void WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(true);
            Assert.Fail($"the game did not exit within {seconds} s\n{Log}");
        }
        // The timed wait can return before the output handlers have finished; this one also waits
        // for them, so Stderr and Stdout are complete.
        _process.WaitForExit();
    }

    /// <summary>The window's X id, once it is mapped (waits for it).</summary>
    public string WaitForWindow(VirtualDisplay display)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(_process.HasExited, $"the game exited before its window showed\n{Stderr}\n{Log}\n{display.Said}");
            // A search error whose message contains "failed" counts as not yet, and the loop tries
            // again after 100 ms.
            try
            {
                var ids = display.Tool("xdotool", "search", "--onlyvisible", "--name", "^Ridgehaul$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // A visible window is not enough: the log must also say "loaded".
                if (ids.Length > 0 && Log.Contains("loaded", StringComparison.Ordinal)) return ids[0];
            }
            catch (InvalidOperationException e) when (e.Message.Contains("failed")) { }
            Thread.Sleep(100);
        }
        Assert.Fail("the window did not show within 30 s");
        return "";
    }

    public RgbaImage Picture()
    {
        Assert.True(Screenshot is not null && File.Exists(Screenshot), $"no screenshot was written\n{Stderr}\n{Log}");
        return ImageDecoder.Read(Screenshot!);
    }

    public void Dispose()
    {
        // The game must be stopped before its data folder is deleted.
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
