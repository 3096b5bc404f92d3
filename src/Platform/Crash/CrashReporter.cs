using System.Runtime.InteropServices;
using System.Text;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Crash;

/// <summary>
/// Writes a crash report into the data folder's "crashes" folder when an exception goes uncaught: on the
/// main thread (the executable hands it over), on any other thread (the process then ends), or in a task
/// nobody observed. A report holds the time, the game's version, the operating system, the exception with
/// its stack and the last lines of the log; it is written whole under another name, flushed to the disk and
/// then renamed, so a report is either all there or not there. Installed once per process.
/// </summary>
public static class CrashReporter
{
    public const string FolderName = "crashes";

    static readonly object Gate = new();
    static string? _folder;
    static RecentLog? _recent;
    static bool _hooked;

    /// <summary>The folder reports go to; null until <see cref="Install"/>.</summary>
    public static string? Folder
    {
        get { lock (Gate) return _folder; }
    }

    /// <summary>Starts reporting into DATA/crashes (a later call moves the folder, for a run with another data folder).</summary>
    public static void Install(string dataDirectory)
    {
        lock (Gate)
        {
            _folder = Path.Combine(Path.GetFullPath(dataDirectory), FolderName);
            if (_recent is null)
            {
                _recent = new RecentLog();
                Log.AddSink(_recent);
            }
            if (_hooked) return;
            _hooked = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Write(exception, "background thread");
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Write(e.Exception, "unobserved task");
            e.SetObserved();
        };
    }

    /// <summary>Writes a report for the exception; answers its path, or null when it could not be written (said on the error output).</summary>
    public static string? Write(Exception exception, string where)
    {
        string? folder;
        IReadOnlyList<string> lines;
        lock (Gate)
        {
            folder = _folder;
            lines = _recent?.Lines ?? [];
        }
        if (folder is null) return null;
        var now = DateTimeOffset.UtcNow;
        var name = $"crash-{now:yyyyMMddTHHmmss}Z-{Guid.NewGuid().ToString("N")[..8]}.txt";
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".part";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(Text(exception, where, now, lines));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
            Console.Error.WriteLine($"ridgehaul: a crash report was written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ridgehaul: the crash report could not be written to {folder}: {e.Message}");
            return null;
        }
    }

    public static string Text(Exception exception, string where, DateTimeOffset time, IReadOnlyList<string> lastLines)
    {
        var text = new StringBuilder();
        text.AppendLine("Ridgehaul crash report");
        text.AppendLine($"Time: {time.UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ}");
        text.AppendLine($"Version: {Application.Version}");
        text.AppendLine($"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine($"Runtime: {RuntimeInformation.FrameworkDescription}");
        text.AppendLine($"Where: {where}");
        text.AppendLine();
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine($"Last {lastLines.Count} lines of the log:");
        foreach (var line in lastLines) text.AppendLine(line);
        return text.ToString();
    }
}
