namespace Ridgehaul.Publisher;

/// <summary>Finds the publisher folder that ships with the content, the way the game finds its content folder.</summary>
public static class PublisherRoot
{
    public const string FolderName = "publisher";

    /// <summary>
    /// RIDGEHAUL_CONTENT's publisher folder when that variable names a content folder; otherwise content/publisher
    /// beside the binary or above it (the repository's, when run from a build folder).
    /// </summary>
    public static string FindDefault()
    {
        var env = Environment.GetEnvironmentVariable("RIDGEHAUL_CONTENT");
        if (!string.IsNullOrWhiteSpace(env) && IsRoot(Path.Combine(env, FolderName))) return Path.GetFullPath(Path.Combine(env, FolderName));
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", FolderName);
            if (IsRoot(candidate)) return candidate;
        }
        throw new PublisherStartupException($"No publisher folder (content/{FolderName} with adflags.json) was found beside {AppContext.BaseDirectory} or above it; give one with --root.");
    }

    static bool IsRoot(string dir) => File.Exists(Path.Combine(dir, PublisherContent.FlagsFile));
}
