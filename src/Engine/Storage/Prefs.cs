/*
 * Forwards static preference calls to a store owned by the runtime, holding no values of its own.
 */
namespace Ridgehaul.Engine;

/// <summary>The current runtime's preference store: ints, floats and strings by key; absent reads 0, 0.0, "".</summary>
public static class Prefs
{
    /// <summary>
    /// Evaluated afresh on each use, not cached in a field, so once another runtime becomes current
    /// the next call reaches that runtime's store.
    /// </summary>
    static PreferenceStore S => Runtime.RequireCurrent().Preferences;

    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
