using System.Diagnostics;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>
/// A session bus of the test's own: dbus-daemon --session listening on a socket in a fresh folder, ended
/// with the fixture. Nothing outside the test connects to it.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    readonly Process _daemon;
    readonly string _folder;

    public PrivateSessionBus()
    {
        _folder = Directory.CreateTempSubdirectory("ridgehaul-bus-").FullName;
        var start = new ProcessStartInfo(DaemonPath ?? throw new InvalidOperationException(NeedsDbusDaemonFact.Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + Path.Combine(_folder, "bus") })
            start.ArgumentList.Add(a);
        _daemon = Process.Start(start)!;
        var line = _daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            var said = _daemon.HasExited ? _daemon.StandardError.ReadToEnd() : "no address within 10 s";
            Dispose();
            throw new InvalidOperationException("dbus-daemon did not start: " + said);
        }
        Address = line.Result.Trim();
    }

    /// <summary>The bus address, "unix:path=…,guid=…".</summary>
    public string Address { get; }

    public static string? DaemonPath => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "dbus-daemon"))
        .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited) _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>A test that needs dbus-daemon; skipped, saying so, where it is not installed.</summary>
public sealed class NeedsDbusDaemonFact : FactAttribute
{
    public const string Missing = "dbus-daemon is not installed (apt-get install dbus; scripts/test.sh installs it when run as root)";

    public NeedsDbusDaemonFact()
    {
        if (PrivateSessionBus.DaemonPath is null) Skip = Missing;
    }
}
