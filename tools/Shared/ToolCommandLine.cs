namespace Ridgehaul.Tools;

/// <summary>
/// What the content tools share, linked into each of them: finding the repository above the current directory
/// and reading the `[--check] [folder]` command line.
/// </summary>
static class ToolCommandLine
{
    /// <summary>The problem told when no repository is above the current directory.</summary>
    public const string NoRepository = "no repository (Directory.Build.props + content/) above the current directory";

    /// <summary>The nearest folder above the current directory holding Directory.Build.props and content/, or null.</summary>
    public static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return dir.FullName;
        return null;
    }

    /// <summary>
    /// Reads `[--check] [folder]`; without a folder, the repository's folder at <paramref name="defaultFolder"/>
    /// (a path below the repository root). Returns null and the full folder path, or the problem to tell.
    /// </summary>
    public static string? ReadCheckAndFolder(string[] args, string[] defaultFolder, out bool check, out string folder)
    {
        check = false;
        folder = "";
        string? given = null;
        foreach (var arg in args)
        {
            if (arg == "--check") check = true;
            else if (arg.StartsWith('-')) return $"unknown option {arg}";
            else if (given is null) given = arg;
            else return "more than one folder given";
        }
        if (given is null)
        {
            var root = FindRepository();
            if (root is null) return "no folder given and " + NoRepository;
            given = Path.Combine([root, .. defaultFolder]);
        }
        folder = Path.GetFullPath(given);
        return null;
    }
}
