namespace Ridgehaul.Engine;

/// <summary>
/// Finds files in the content folders (the shipped content, plus any extra folders, searched in order).
/// Paths are relative, with forward slashes; rooted paths and ".." never leave the content folders.
/// </summary>
public sealed class ContentLocator
{
    public ContentLocator(IReadOnlyList<string> roots)
    {
        if (roots.Count == 0) throw new ArgumentException("At least one content folder is needed.", nameof(roots));
        Roots = roots.Select(System.IO.Path.GetFullPath).ToArray();
    }

    public IReadOnlyList<string> Roots { get; }

    /// <summary>The content folder shipped beside the binaries, or the repository's, found by walking up.</summary>
    public static string FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("RIDGEHAUL_CONTENT");
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder was found beside {AppContext.BaseDirectory} or above it; set RIDGEHAUL_CONTENT.");
    }

    public static bool IsSafeRelative(string path)
    {
        if (path.Length == 0 || System.IO.Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
            if (part is ".." or "") return false;
        return true;
    }

    /// <summary>The full path of the first content folder holding the file, or null.</summary>
    public string? Find(string relativePath)
    {
        if (!IsSafeRelative(relativePath)) return null;
        foreach (var root in Roots)
        {
            var full = System.IO.Path.Combine(root, relativePath);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Relative paths of the files directly in a content folder, over every root, sorted by name.</summary>
    public IReadOnlyList<string> List(string relativeFolder, string extension)
    {
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (relativeFolder.Length > 0 && !IsSafeRelative(relativeFolder)) return [];
        foreach (var root in Roots)
        {
            var dir = System.IO.Path.Combine(root, relativeFolder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*" + extension))
            {
                var name = System.IO.Path.GetFileName(file);
                var rel = relativeFolder.Length == 0 ? name : relativeFolder + "/" + name;
                found.TryAdd(name, rel);
            }
        }
        return found.Values.ToArray();
    }
}
