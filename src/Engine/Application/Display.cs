namespace Ridgehaul.Engine;

/// <summary>
/// What the game asks of the screen: the render resolution, fullscreen, the frame cap, screen sleep and
/// screenshots. The backend reads it every frame and applies changes; it reports back the window and
/// native sizes and, where the driver tells, the graphics memory.
/// </summary>
public sealed class Display
{
    int _renderWidth = 1280, _renderHeight = 720;

    /// <summary>Resolution the scene is drawn at (the window shows it scaled); changed by <see cref="SetResolution"/>.</summary>
    public int RenderWidth => _renderWidth;
    public int RenderHeight => _renderHeight;

    public bool Fullscreen { get; set; }

    /// <summary>Frames per second the window aims for (0 or less: no cap).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool VSync { get; set; }

    /// <summary>-1: the screen never sleeps; otherwise seconds (kept for the phone-minded callers).</summary>
    public int SleepTimeout { get; set; } = -1;

    /// <summary>Window size in pixels, as the backend last reported it.</summary>
    public int WindowWidth { get; internal set; } = 1280;
    public int WindowHeight { get; internal set; } = 720;

    /// <summary>The monitor's (or, without a window, the configured) native resolution.</summary>
    public int NativeWidth { get; internal set; } = 1920;
    public int NativeHeight { get; internal set; } = 1080;

    /// <summary>Graphics memory in MB as the driver reports it; null when it does not say.</summary>
    public int? ReportedGraphicsMemoryMB { get; internal set; }

    /// <summary>Where the next drawn frame should be saved as PNG, or null.</summary>
    public string? PendingScreenshot { get; private set; }

    /// <summary>Raised by the backend after a screenshot was written (path) or failed (path, reason).</summary>
    public event Action<string, string?>? ScreenshotSaved;

    public void SetResolution(int width, int height, bool fullscreen)
    {
        _renderWidth = Math.Clamp(width, 64, 16384);
        _renderHeight = Math.Clamp(height, 64, 16384);
        Fullscreen = fullscreen;
    }

    public void RequestScreenshot(string path) => PendingScreenshot = path;

    /// <summary>For backends: the screenshot was written (reason null) or not.</summary>
    public void CompleteScreenshot(string path, string? failure)
    {
        PendingScreenshot = null;
        if (failure is null) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Screenshot {path} could not be saved: {failure}");
        ScreenshotSaved?.Invoke(path, failure);
    }

    /// <summary>For backends: report window, native size and graphics memory.</summary>
    public void Report(int windowWidth, int windowHeight, int nativeWidth, int nativeHeight, int? graphicsMemoryMB)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        NativeWidth = nativeWidth;
        NativeHeight = nativeHeight;
        ReportedGraphicsMemoryMB = graphicsMemoryMB;
    }
}
