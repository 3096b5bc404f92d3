using System.ComponentModel;
using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Platform.Links;

/// <summary>
/// Opens addresses with the desktop's own opener, started directly and never through a shell:
/// xdg-open on Linux and the BSDs, open on macOS, rundll32's URL handler on Windows. The address is
/// one argument of its own, so nothing in it is read as an option or a command.
/// </summary>
public sealed class DesktopLinkLauncher : ILinkLauncher
{
    readonly IReadOnlyList<string> _searchPath;

    /// <summary>Looks for the opener in the system's usual places (PATH; the system folder on Windows).</summary>
    public DesktopLinkLauncher() : this(DefaultSearchPath()) { }

    /// <summary>Looks for the opener only in these folders.</summary>
    public DesktopLinkLauncher(IReadOnlyList<string> searchPath) => _searchPath = searchPath;

    /// <summary>The opener's file name on this system.</summary>
    public static string OpenerName =>
        OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    static string[] LeadingArguments => OperatingSystem.IsWindows() ? ["url.dll,FileProtocolHandler"] : [];

    /// <summary>The opener's full path, or null when this machine has none where it was looked for.</summary>
    public string? FindOpener()
    {
        foreach (var folder in _searchPath)
        {
            if (string.IsNullOrEmpty(folder)) continue;
            var candidate = Path.Combine(folder, OpenerName);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>How the opener is started for an address: no shell, the address as the last argument.</summary>
    public static ProcessStartInfo StartInfo(string opener, string url)
    {
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in LeadingArguments) info.ArgumentList.Add(argument);
        info.ArgumentList.Add(url);
        return info;
    }

    public bool TryOpen(string url)
    {
        var opener = FindOpener();
        if (opener is null) return false;
        try
        {
            var process = Process.Start(StartInfo(opener, url));
            if (process is null) return false;
            var name = Path.GetFileName(opener);
            // The exit is reported on a pool thread: the toast goes through the main-thread queue.
            var dispatcher = Runtime.Current is null ? null : MainThreadDispatcher.Current;
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                // The opener ends at once; a non-zero code means it found no browser for the address, which
            // the player is then shown to open themselves.
                try
                {
                    if (process.ExitCode != 0)
                    {
                        Log.Warning($"{name} could not open the link (exit code {process.ExitCode}); shown instead: {url}");
                        dispatcher?.Enqueue(() => dispatcher.Runtime.Toasts.Show(ExternalLinks.NoOpenerMessage(url)));
                    }
                }
                finally
                {
                    process.Dispose();
                }
            };
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{Path.GetFileName(opener)} could not be started: {e.Message}");
            return false;
        }
    }

    static IReadOnlyList<string> DefaultSearchPath()
    {
        if (OperatingSystem.IsWindows()) return [Environment.SystemDirectory];
        var path = Environment.GetEnvironmentVariable("PATH");
        return string.IsNullOrEmpty(path) ? ["/usr/local/bin", "/usr/bin", "/bin"] : path.Split(Path.PathSeparator);
    }

    static bool IsExecutable(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & anyExecute) != 0;
    }
}
