using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Services;

/// <summary>
/// A random id made on the first launch and kept in the preference store ("Services.InstallId"): what the
/// publisher server files this installation's events, crash reports and messages under. It names no
/// person or machine.
/// </summary>
public static class InstallId
{
    public const string Key = "Services.InstallId";

    public static string For(Runtime runtime)
    {
        var id = runtime.Preferences.GetString(Key);
        if (IsWellFormed(id)) return id;
        id = Guid.NewGuid().ToString("N");
        runtime.Preferences.SetString(Key, id);
        return id;
    }

    static bool IsWellFormed(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);
}
