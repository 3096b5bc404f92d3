/*
 * Keeps the graphics memory size, the native screen size and three quality levels in the
 * preference store. The hardware values are captured lazily: the first read stores them and later
 * reads come from the store. HardCoreSystemSettingsController seeds the quality levels through the
 * Initialize methods in Awake, before its Start reads CurrentQualitySettings.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

/// <summary>The quality and screen keys of the preference store.</summary>
public static class PlayerPrefsHandlerExtensions
{
    public const string MobileRamKey = "MobileRam";
    public const string PostProcessingKey = "PostProcessingSettings";
    public const string QualityKey = "CurrentQualitySettings";
    public const string ScriptQualityKey = "CurrentScriptQualitySettings";
    public const string ResolutionStoredKey = "IsResSetted";
    public const string WidthKey = "width";
    public const string HeightKey = "height";

    /// <summary>Graphics memory in MB, captured on first read and kept from then on.</summary>
    public static int MobileRam
    {
        get
        {
            if (!Prefs.HasKey(MobileRamKey)) Prefs.SetInt(MobileRamKey, SystemInfo.graphicsMemorySize);
            return Prefs.GetInt(MobileRamKey);
        }
    }

    public static int CurrentPostProcessingSettings
    {
        get => Prefs.GetInt(PostProcessingKey);
        set => Prefs.SetInt(PostProcessingKey, value);
    }

    public static int CurrentQualitySettings
    {
        get => Prefs.GetInt(QualityKey);
        set => Prefs.SetInt(QualityKey, value);
    }

    public static int CurrentScriptQualitySettings
    {
        get => Prefs.GetInt(ScriptQualityKey);
        set => Prefs.SetInt(ScriptQualityKey, value);
    }

    public static void InitializePostProcessingSettings(int value) => InitializeOnce(PostProcessingKey, value);
    public static void InitializeCurrentQualitySettings(int value) => InitializeOnce(QualityKey, value);
    public static void InitializeCurrentScriptQualitySettings(int value) => InitializeOnce(ScriptQualityKey, value);

    /// <summary>
    /// Tests for the key, not the value, so a stored 0 counts as set. A preset never overwrites a
    /// stored choice: with 1 stored, seeding 2 leaves 1.
    /// </summary>
    static void InitializeOnce(string key, int value)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, value);
    }

    /// <summary>The native screen width, captured on first read (before anything lowered the resolution).</summary>
    public static int ScreenWidth
    {
        get
        {
            CaptureNativeResolution();
            return Prefs.GetInt(WidthKey);
        }
    }

    public static int ScreenHeight
    {
        get
        {
            CaptureNativeResolution();
            return Prefs.GetInt(HeightKey);
        }
    }

    /// <summary>
    /// One flag covers both dimensions, so reading either stores the matching pair. A fresh capture
    /// after the resolution was lowered would compound the scaling: 0.7 of 1080 is 756, then 0.7 of
    /// 756 is 529.
    /// </summary>
    static void CaptureNativeResolution()
    {
        if (Prefs.GetInt(ResolutionStoredKey) != 0) return;
        var native = Screen.currentResolution;
        Prefs.SetInt(WidthKey, native.width);
        Prefs.SetInt(HeightKey, native.height);
        // Written last, so the flag is set only once both dimensions are.
        Prefs.SetInt(ResolutionStoredKey, 1);
    }

    /// <summary>
    /// Any non-zero integer reads as true, though SetBool writes just 1 or 0.
    /// </summary>
    public static bool GetBool(string key) => Prefs.GetInt(key) != 0;
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
