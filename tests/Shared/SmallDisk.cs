using System.Diagnostics;

namespace Ridgehaul.Tests;

/// <summary>
/// A small file system of its own (a tmpfs mounted in a temporary folder), to fill up or to make read-only
/// under a store, as root on Linux. <see cref="Unavailable"/> says why one cannot be made here.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public string Path { get; }

    public SmallDisk(int megabytes = 4)
    {
        Path = Directory.CreateTempSubdirectory("ridgehaul-disk-").FullName;
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0755", "ridgehaul-test", Path);
        if (code != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"mount failed: {error}");
        }
    }

    /// <summary>Null when small disks can be mounted here; otherwise why not (the reason a test is skipped).</summary>
    public static string? Unavailable { get; } = Probe();

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk is a tmpfs mount, which needs Linux";
        if (!Environment.IsPrivilegedProcess) return "mounting a small tmpfs to fill up or make read-only needs root";
        try
        {
            using var disk = new SmallDisk(1);
            return null;
        }
        catch (Exception e)
        {
            return $"a small tmpfs could not be mounted here ({e.Message})";
        }
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk to the last byte with a file of its own.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File(".filler"), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[64 * 1024];
        foreach (var size in new[] { block.Length, 4096, 512, 1 })
        {
            try
            {
                while (true) filler.Write(block, 0, size);
            }
            catch (IOException) { }
        }
    }

    public void Free() => System.IO.File.Delete(File(".filler"));

    public void MakeReadOnly() => Must(Run("mount", "-o", "remount,ro", Path));

    public void MakeWritable() => Must(Run("mount", "-o", "remount,rw", Path));

    static void Must((int Code, string Error) result)
    {
        if (result.Code != 0) throw new InvalidOperationException(result.Error);
    }

    static (int Code, string Error) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error.Trim());
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A fact that needs a <see cref="SmallDisk"/>; skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}

/// <summary>
/// A fact about file permissions: skipped as root (whom a file's mode does not stop) and on Windows, where
/// the small-disk facts cover the same ground.
/// </summary>
public sealed class PermissionFactAttribute : FactAttribute
{
    public PermissionFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes";
        else if (Environment.IsPrivilegedProcess) Skip = "running as root, whom a file's mode does not stop (the read-only disk cases cover this)";
    }
}

/// <summary>A theory about file permissions, skipped where <see cref="PermissionFactAttribute"/> is.</summary>
public sealed class PermissionTheoryAttribute : TheoryAttribute
{
    public PermissionTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes";
        else if (Environment.IsPrivilegedProcess) Skip = "running as root, whom a file's mode does not stop (the read-only disk cases cover this)";
    }
}
