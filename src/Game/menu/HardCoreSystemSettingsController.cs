using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// Sorts the machine into a memory class by its graphics memory and, on the first run only, stores the
/// quality presets of that class; every run it applies the class's frame rate, lowers the render resolution
/// on weaker machines and applies the stored quality level.
/// </summary>
public sealed class HardCoreSystemSettingsController : Singleton<HardCoreSystemSettingsController>
{
    //                                         _2GB _3GB _4GB _6GB _8GB _12GB
    static readonly int[] PostProcessing =     [0,   1,   2,   3,   3,   3];
    static readonly int[] Quality =            [0,   1,   1,   2,   2,   3];
    static readonly int[] ScriptQuality =      [0,   0,   0,   1,   2,   3];
    static readonly int[] FrameRate =          [30,  30,  30,  60,  60,  60];

    public bool doRunOnStart = true;

    protected override void Awake()
    {
        base.Awake();
        if (doRunOnStart) InitializeMobileSettings();
    }

    protected override void Start()
    {
        if (!doRunOnStart) return;
        switch (GetCurrentRamType())
        {
            case RamType._2GB:
                SetResolutionToCustom(0.7);
                break;
            case RamType._3GB:
            case RamType._4GB:
                SetResolutionWRT_Height(720);
                break;
        }
        QualitySettings.SetQualityLevel(PlayerPrefsHandlerExtensions.CurrentQualitySettings);
    }

    public static void InitializeMobileSettings()
    {
        var c = (int)GetCurrentRamType();
        PlayerPrefsHandlerExtensions.InitializePostProcessingSettings(PostProcessing[c]);
        PlayerPrefsHandlerExtensions.InitializeCurrentQualitySettings(Quality[c]);
        PlayerPrefsHandlerExtensions.InitializeCurrentScriptQualitySettings(ScriptQuality[c]);
        Application.targetFrameRate = FrameRate[c];
    }

    public static RamType GetCurrentRamType()
    {
        var m = PlayerPrefsHandlerExtensions.MobileRam;
        return m switch
        {
            <= 2100 => RamType._2GB,
            < 3150 => RamType._3GB,
            < 4150 => RamType._4GB,
            < 6200 => RamType._6GB,
            < 8400 => RamType._8GB,
            _ => RamType._12GB,
        };
    }

    /// <summary>Render resolution at a share of the native one, keeping its aspect (0.7 of 2400×1080 is 1680×756).</summary>
    public static void SetResolutionToCustom(double resPercentage)
    {
        double w = PlayerPrefsHandlerExtensions.ScreenWidth, h = PlayerPrefsHandlerExtensions.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        Screen.SetResolution(Truncate(h * resPercentage * (w / h)), Truncate(h * resPercentage), Screen.fullScreen);
    }

    /// <summary>Render resolution of the given height with the native aspect (720 on 2400×1080 is 1600×720).</summary>
    public static void SetResolutionWRT_Height(double height)
    {
        double w = PlayerPrefsHandlerExtensions.ScreenWidth, h = PlayerPrefsHandlerExtensions.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        Screen.SetResolution(Truncate(w / h * height), Truncate(height), Screen.fullScreen);
    }

    // The share arrives as a float literal more often than not (0.7f is 0.69999999); a hair of slack keeps
    // 1080 × 0.7 at 756 instead of 755.
    static int Truncate(double value) => (int)Math.Floor(value + 1e-4);
}
