using Microsoft.Data.Sqlite;

namespace Ridgehaul.Engine;

/// <summary>What a failure of a SQLite file says about the file, and a few words on it for the player.</summary>
public static class SqliteFailure
{
    const int Perm = 3, Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADatabase = 26;

    /// <summary>
    /// True only when SQLite says the file itself is damaged or is not a database: the one case in which
    /// setting the file aside and starting a fresh one can help. A full disk, an I/O error, a lock, a
    /// read-only file or a refused permission says nothing against the file, which must then stay where it is.
    /// </summary>
    public static bool SaysFileIsDamaged(Exception e) =>
        e is SqliteException { SqliteErrorCode: Corrupt or NotADatabase };

    /// <summary>
    /// Why <paramref name="path"/> could not be written or opened, in a few words for the player ("the disk is
    /// full", "the save file is read-only"); the exception's own message when nothing plainer fits.
    /// </summary>
    public static string Cause(Exception e, string path)
    {
        switch (e)
        {
            case SqliteException { SqliteErrorCode: Full }:
                return "the disk is full";
            case SqliteException { SqliteErrorCode: IoError }:
                return DiskIsFull(path) ? "the disk is full" : "the disk reported an error";
            case SqliteException { SqliteErrorCode: ReadOnly }:
                return FolderIsWritable(path) ? "the save file is read-only" : "the data folder is read-only";
            case SqliteException { SqliteErrorCode: CantOpen or Perm }:
            case UnauthorizedAccessException:
                return FolderIsWritable(path) ? "the save file may not be opened" : "the data folder may not be written";
            case SqliteException { SqliteErrorCode: Busy or Locked }:
                return "another program is using the save file";
            case IOException when DiskIsFull(path):
                return "the disk is full";
            case SqliteException s:
                return s.Message.TrimEnd('.').Replace("SQLite Error", "error", StringComparison.Ordinal);
            default:
                return e.Message.TrimEnd('.');
        }
    }

    /// <summary>Less than a page of room left on the disk that holds <paramref name="path"/>.</summary>
    static bool DiskIsFull(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    static bool FolderIsWritable(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null) return false;
        try
        {
            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
