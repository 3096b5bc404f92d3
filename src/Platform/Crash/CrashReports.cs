namespace Ridgehaul.Platform.Crash;

/// <summary>
/// The reports in a crash folder and what has been done with them: a report that reached the publisher
/// server has a ".sent" mark beside it, one the player has been told about a ".told" mark.
/// </summary>
public sealed class CrashReports(string folder)
{
    public string Folder { get; } = folder;

    /// <summary>Reports not yet sent, oldest first.</summary>
    public IReadOnlyList<string> Unsent() => Reports().Where(p => !File.Exists(Mark(p, "sent"))).ToList();

    /// <summary>Reports the player has not been told about, oldest first.</summary>
    public IReadOnlyList<string> Untold() => Reports().Where(p => !File.Exists(Mark(p, "told"))).ToList();

    public void MarkSent(string report) => Touch(Mark(report, "sent"));

    public void MarkTold(string report) => Touch(Mark(report, "told"));

    IEnumerable<string> Reports()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, "crash-*.txt").Order(StringComparer.Ordinal);
    }

    static string Mark(string report, string what) => Path.ChangeExtension(report, what);

    /// <summary>
    /// A folder's path short enough for one line on screen: the home folder as "~", and past
    /// <paramref name="max"/> characters the middle left out ("…"), the last folder name always whole.
    /// </summary>
    public static string ForDisplay(string path, string? home, int max)
    {
        path = path.TrimEnd(Path.DirectorySeparatorChar);
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            path = "~" + path[home.TrimEnd(Path.DirectorySeparatorChar).Length..];
        if (path.Length <= max) return path;
        var tail = Path.DirectorySeparatorChar + Path.GetFileName(path);
        var head = Math.Max(0, max - tail.Length - 1);
        return path[..head] + "…" + tail;
    }

    static void Touch(string path)
    {
        try { File.WriteAllBytes(path, []); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
