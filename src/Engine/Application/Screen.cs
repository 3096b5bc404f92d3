namespace Ridgehaul.Engine;

/// <summary>A resolution in pixels.</summary>
public readonly record struct Resolution(int width, int height);

/// <summary>The screen of the current runtime: render resolution, fullscreen, native size.</summary>
public static class Screen
{
    static Display D => Runtime.RequireCurrent().Display;

    /// <summary>Render resolution width in pixels.</summary>
    public static int width => D.RenderWidth;
    public static int height => D.RenderHeight;

    public static bool fullScreen
    {
        get => D.Fullscreen;
        set => D.Fullscreen = value;
    }

    /// <summary>The monitor's native resolution.</summary>
    public static Resolution currentResolution => new(D.NativeWidth, D.NativeHeight);

    public static int sleepTimeout
    {
        get => D.SleepTimeout;
        set => D.SleepTimeout = value;
    }

    public static void SetResolution(int width, int height, bool fullscreen) => D.SetResolution(width, height, fullscreen);
}

/// <summary>Quality levels 0–3 (Low, Medium, High, Ultra): anti-aliasing, shadows, render scale, fog detail.</summary>
public static class QualitySettings
{
    public static readonly string[] names = ["Low", "Medium", "High", "Ultra"];

    public static int GetQualityLevel() => Runtime.RequireCurrent().QualityLevel;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) =>
        Runtime.RequireCurrent().QualityLevel = Math.Clamp(level, 0, names.Length - 1);
}

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    /// <summary>
    /// Graphics memory in MB: what the GL driver reports where it does, else the RIDGEHAUL_GRAPHICS_MEMORY_MB
    /// setting, else 4096.
    /// </summary>
    public static int graphicsMemorySize
    {
        get
        {
            if (Runtime.RequireCurrent().Display.ReportedGraphicsMemoryMB is { } reported and > 0) return reported;
            var setting = Environment.GetEnvironmentVariable("RIDGEHAUL_GRAPHICS_MEMORY_MB");
            return int.TryParse(setting, out var mb) && mb > 0 ? mb : 4096;
        }
    }
}
