/*
 * Supplies an X display for code about to open a window. IfNeeded returns null when DISPLAY is
 * already set; otherwise it starts Xvfb, waits for its socket and points DISPLAY at it, so call it
 * before creating the window. Dispose stops the server but leaves DISPLAY as it was set.
 */
using System.Diagnostics;

namespace Ridgehaul.Bench;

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
            // Either file marks the number as taken, even one left by a server that was killed.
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
            // Reading stderr keeps its pipe from filling up, which would block the server.
            xvfb.BeginErrorReadLine();
            // The socket shows the server is listening; the wait is at most 100 × 50 ms = 5 s.
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                if (xvfb.HasExited) break;
                Thread.Sleep(50);
            }
            // An early exit, as when another server claimed the number first, moves on to the
            // next.
            if (xvfb.HasExited) continue;
            // Raylib reads the process environment, which the managed setter does not touch.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            // The 1 overwrites a DISPLAY that exists but is empty.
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
            // SIGTERM lets the server clean up, where Kill's SIGKILL would not.
            if (!_xvfb.HasExited) Signal(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
