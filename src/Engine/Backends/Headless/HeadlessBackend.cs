using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// No window: every frame lasts a fixed delta of real time, input comes from a script, sound from the
/// silent device, nothing is drawn. Frames run as fast as the machine allows.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    readonly double _frameDelta;
    SilentAudio? _audio;
    Runtime? _runtime;
    bool _focus = true;

    public HeadlessBackend(double frameDelta = 1.0 / 60.0)
    {
        if (!(frameDelta > 0)) throw new ArgumentOutOfRangeException(nameof(frameDelta));
        _frameDelta = frameDelta;
    }

    public ScriptedInput Script { get; } = new();
    public SilentAudio SilentAudio => _audio ?? throw new InvalidOperationException("The backend has not been attached to a runtime yet.");
    public IAudioDevice Audio => SilentAudio;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The "monitor" resolution reported to the game.</summary>
    public (int Width, int Height) NativeResolution { get; set; } = (1920, 1080);

    /// <summary>Graphics memory the "driver" reports, in MB; null for a driver that does not say.</summary>
    public int? GraphicsMemoryMB { get; set; }
    public bool HasFocus => _focus;
    public bool CloseRequested { get; set; }

    /// <summary>Frames drawn so far (counted, nothing is drawn).</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The root names of each scene handed over to get ready for before it came in (nothing is prepared).</summary>
    public List<string[]> Prepared { get; } = [];

    public void Prepare(IReadOnlyList<SceneObject> roots) => Prepared.Add([.. roots.Select(r => r.Name)]);

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _audio = new SilentAudio(() => runtime.Clock.RealTime);
        runtime.Assets.RegisterLoader((full, _) =>
        {
            var (w, h) = ImageDecoder.ReadSize(File.ReadAllBytes(full));
            return new Texture(w, h);
        }, anyThread: true);
        runtime.Assets.RegisterLoader((full, _) => new Font(full), anyThread: true);
        Report(runtime);
    }

    /// <summary>Pretends the window lost or regained focus; the runtime notices at the next frame.</summary>
    public void SetFocus(bool focused) => _focus = focused;

    void Report(Runtime runtime) => runtime.Display.Report((int)ScreenSize.X, (int)ScreenSize.Y,
        NativeResolution.Width, NativeResolution.Height, GraphicsMemoryMB);

    public double BeginFrame(InputState input)
    {
        if (_runtime is not null) Report(_runtime);
        Script.Apply(input);
        return _frameDelta;
    }

    /// <summary>Only the size: nothing is drawn without a window.</summary>
    public Texture CreateTexture(RgbaImage image) => new(image.Width, image.Height);

    public void Render(Runtime runtime)
    {
        FramesRendered++;
        if (runtime.Display.PendingScreenshot is { } path)
            runtime.Display.CompleteScreenshot(path, "there is no window to take a screenshot of");
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _runtime = null;
    }
}
