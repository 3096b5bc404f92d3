namespace Ridgehaul;

/// <summary>Whether a data folder can hold the game's files: it is a folder, or one can be made there.</summary>
static class DataFolderCheck
{
    /// <summary>
    /// Why <paramref name="dir"/> cannot be the data folder, in one line; null when it can. A folder that
    /// exists but may not be written is fine: the game plays on and says that progress is not saved.
    /// </summary>
    public static string? Problem(string dir, bool given)
    {
        var name = given ? "--data-dir" : "the data folder";
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{name}: '{dir}' is not a folder name ({e.Message}).";
        }
        if (File.Exists(full)) return $"{name}: '{full}' is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{name}: the folder '{full}' cannot be made ({e.Message}).";
        }
    }
}
