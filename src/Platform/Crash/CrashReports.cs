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

    static void Touch(string path)
    {
        try { File.WriteAllBytes(path, []); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
