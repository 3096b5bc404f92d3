namespace Ridgehaul.Engine;

/// <summary>Where the player's files live: the preference store, the log, reports.</summary>
public static class DataFolder
{
    public const string AppFolderName = "ridgehaul";

    /// <summary>
    /// The default data folder: $XDG_DATA_HOME/ridgehaul, else ~/.local/share/ridgehaul
    /// (on Windows, the roaming application data folder).
    /// </summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Ridgehaul");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
