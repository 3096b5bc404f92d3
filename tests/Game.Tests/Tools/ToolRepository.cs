namespace Ridgehaul.Game.Tests.Tools;

/// <summary>The repository holding tools/ above the test binaries, or null when the tests run from a bare build.</summary>
static class ToolRepository
{
    public const string Missing = "the content tools aren't in a repository above the test binaries";

    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
                return Directory.Exists(Path.Combine(dir.FullName, "tools", "Shared")) ? dir.FullName : null;
        return null;
    }
}
