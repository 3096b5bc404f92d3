namespace Ridgehaul.Tools;

/// <summary>
/// One file a content tool makes: its path below the output folder (forward slashes) and its bytes. A tool whose
/// stored files may differ in bytes yet hold the same thing (PNG pictures: the same pixels) says how to tell.
/// </summary>
sealed record GeneratedFile(string Name, byte[] Bytes, Func<string, bool>? HoldsTheSame = null)
{
    public bool Matches(string path) =>
        File.Exists(path) && (HoldsTheSame?.Invoke(path) ?? File.ReadAllBytes(path).AsSpan().SequenceEqual(Bytes));
}

/// <summary>What a content tool owns in its output folder: the files matching a pattern in one folder below it.</summary>
sealed record OwnedFiles(string Folder, string Pattern);

/// <summary>
/// The write-or-check step every content tool ends with, linked into each of them. Writing replaces each file
/// that is missing or differs (through a temporary file, so a failed write leaves the old one); checking writes
/// nothing and names each file that is missing or differs. Both name every stray file: one the tool owns by
/// its pattern but does not make, which it never deletes.
/// </summary>
static class GeneratedFiles
{
    /// <param name="tool">The tool's name, for the messages.</param>
    /// <param name="folder">The full path of the output folder.</param>
    /// <param name="made">How the tool makes its files, for the messages: "a fresh build", "a fresh drawing".</param>
    /// <param name="rerun">The command that writes the files again, told when a check finds a problem.</param>
    /// <param name="strayReason">Why a stray file is one; by default, that the tool does not make it.</param>
    /// <returns>The exit code: 0, or 1 when a file is missing, differs, is stray or could not be written.</returns>
    public static int WriteOrCheck(string tool, string folder, IReadOnlyList<GeneratedFile> files, bool check,
        IReadOnlyList<OwnedFiles> owned, string made, string rerun, string? strayReason = null)
    {
        var problems = new List<string>();
        var written = 0;
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file.Name);
            if (file.Matches(path)) continue;
            if (check)
            {
                problems.Add($"{file.Name}: {(File.Exists(path) ? "differs from " + made : "missing")}");
                continue;
            }
            var failure = TryWrite(path, file.Bytes);
            if (failure is not null)
            {
                problems.Add($"{file.Name}: cannot be written: {failure}");
                continue;
            }
            written++;
            Console.WriteLine($"wrote {file.Name} ({file.Bytes.Length:N0} bytes)");
        }

        var strays = 0;
        var names = files.Select(f => f.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var own in owned)
        {
            var dir = Path.Combine(folder, own.Folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.EnumerateFiles(dir, own.Pattern).Order(StringComparer.Ordinal))
            {
                var name = Path.GetRelativePath(folder, path).Replace('\\', '/');
                if (names.Contains(name)) continue;
                problems.Add($"{name}: {strayReason ?? "not made by " + tool}");
                strays++;
            }
        }

        if (problems.Count == 0)
        {
            Console.WriteLine(check
                ? $"{files.Count} files in {folder} match {made}"
                : $"{files.Count} files in {folder}, {(written == 0 ? "none" : written.ToString())} changed");
            return 0;
        }
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        if (check && strays < problems.Count) Console.Error.WriteLine($"run `{rerun}` and commit the result");
        if (strays > 0) Console.Error.WriteLine($"{tool} deletes no file: remove a stray one by hand");
        return 1;
    }

    static string? TryWrite(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception) { /* the write's own failure is the one to tell */ }
            return e.Message;
        }
    }
}
