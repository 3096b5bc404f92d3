using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// An Xvfb display of the tests' own (1600×900, 24-bit) on a free display number, for the lifetime of a test
/// class. Without Xvfb the tests fail and say how to install it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1600, Height = 900;
    readonly Process _xvfb;

    public VirtualDisplay() : this(resets: false) { }

    /// <summary>
    /// A server that resets whenever its last client leaves, as Xvfb does by default (and as a display
    /// started for one game often does): the case a window must be made against without racing the reset.
    /// </summary>
    public static VirtualDisplay Resetting() => new(resets: true);

    VirtualDisplay(bool resets)
    {
        if (!OnPath("Xvfb")) throw new InvalidOperationException("The window tests need Xvfb: install it (apt-get install xvfb xauth xdotool libgl1-mesa-dri); .ci/run does.");
        for (var n = 140; n < 400; n++)
        {
            if (!Free(n)) continue;
            // -noreset: without it the server restarts whenever its last client leaves, and a game starting
            // at that moment cannot connect.
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {Width}x{Height}x24 -nolisten tcp{(resets ? "" : " -noreset")}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            xvfb.OutputDataReceived += (_, e) => Note(e.Data);
            xvfb.ErrorDataReceived += (_, e) => Note(e.Data);
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline) Thread.Sleep(20);
            if (xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}") || !Owns(n, xvfb))
            {
                Stop(xvfb);
                continue; // taken after all: try the next number
            }
            _xvfb = xvfb;
            Name = $":{n}";
            return;
        }
        throw new InvalidOperationException("No free X display number for Xvfb.");
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    readonly List<string> _said = [];

    /// <summary>What Xvfb printed, for failure messages.</summary>
    public string Said
    {
        get { lock (_said) return string.Join('\n', _said); }
    }

    void Note(string? line)
    {
        if (line is null) return;
        lock (_said) _said.Add(line);
    }

    /// <summary>
    /// Whether display n is free: no lock file, or one left by a server that is gone (its files are then
    /// cleared, so waiting for the socket waits for the new server).
    /// </summary>
    static bool Free(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}")) return false;
            try
            {
                File.Delete(lockFile);
                File.Delete(socket);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            return true;
        }
        return !File.Exists(socket);
    }

    /// <summary>
    /// Whether display n's lock names this server: two displays made at once can both find n free, and the
    /// socket that appears may be the other one's (whose server then stops under this one's games).
    /// </summary>
    static bool Owns(int n, Process xvfb)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline && !xvfb.HasExited)
        {
            try
            {
                if (int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid)) return pid == xvfb.Id;
            }
            catch (IOException) { }
            Thread.Sleep(20);
        }
        return false;
    }

    [DllImport("libc", EntryPoint = "kill")] static extern int Signal(int pid, int signal);

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>Runs an X tool (xdotool) on this display; returns its output, throwing when it fails.</summary>
    public string Tool(string program, params string[] args)
    {
        if (!OnPath(program)) throw new InvalidOperationException($"The window tests need {program}: install it (apt-get install {program}); .ci/run does.");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>Asks the server to end (so it removes its lock and socket), killing it if it will not.</summary>
    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) Signal(p.Id, 15);
            if (!p.WaitForExit(5000)) p.Kill();
        }
        catch (InvalidOperationException) { }
        p.WaitForExit(5000);
        p.Dispose();
    }

    public void Dispose() => Stop(_xvfb);
}
