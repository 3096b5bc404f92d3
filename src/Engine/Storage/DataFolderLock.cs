namespace Ridgehaul.Engine;

/// <summary>
/// One running game per data folder. Two games on one folder would each keep the coin balance in memory
/// and write it over the other's, so the second one is refused. The lock is the operating system's on
/// "ridgehaul.lock" in the folder: it goes with the process, so a game that was killed leaves nothing
/// that blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ridgehaul.lock";

    readonly FileStream? _file;

    DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it. A folder in which the lock file cannot
    /// be made nor opened (read-only, and no lock file yet) cannot be written by any game either, so it is
    /// taken without a lock.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (Exception e) when (IsHeld(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: a lock file left there by an earlier run can still be locked for reading.
            try
            {
                return new DataFolderLock(Open(path, FileMode.Open, FileAccess.Read));
            }
            catch (Exception again) when (IsHeld(again))
            {
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Info($"The data folder '{folder}' has no lock file and none can be made ({again.Message}); nothing can be saved there anyway.");
                return new DataFolderLock(null);
            }
        }
    }

    // The runtime locks a file opened without sharing: flock on Unix (it goes with the process), the share
    // mode on Windows.
    static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None);

    /// <summary>The lock is held by another process: EWOULDBLOCK (Linux 11, BSD and macOS 35) or a sharing violation.</summary>
    static bool IsHeld(Exception e) =>
        e is IOException { HResult: 11 or 35 or unchecked((int)0x80070020) } and not FileNotFoundException and not DirectoryNotFoundException;

    public void Dispose() => _file?.Dispose();
}
