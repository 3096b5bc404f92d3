using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The desktop window, through Raylib: a resizable window (or a borderless one over the monitor, toggled
/// with F11 or Alt+Enter), keyboard, mouse and gamepad, the sound device, and drawing. The scene is drawn
/// into a render texture at the display's render resolution times the quality level's scale and shown
/// scaled into the window with its aspect kept (or straight into the window when it is the same size;
/// multisampling is left out on a software renderer); the UI and toasts go on top, then screenshots are read
/// back. Every Raylib call happens on the thread that created the window.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    static string? _lastWarning;

    readonly int _windowThread;
    readonly GpuMeshes _meshes = new();
    readonly PassClock _clock = new();
    readonly GpuTextures _textures;
    SceneRenderer? _scene;
    UiPainter? _ui;
    Runtime? _runtime;
    IAudioDevice? _audio;
    bool _focus = true, _close, _firstFrame = true, _disposed, _swallowEnter;
    double _lastTime;
    int _appliedFps = int.MinValue;
    bool _appliedVSync, _softwareRenderer;
    string _targetDescription = "";
    readonly Key[] _tapped = new Key[16];
    int _tappedCount;

    RaylibBackend(int windowThread)
    {
        _windowThread = windowThread;
        _textures = new GpuTextures(windowThread);
    }

    /// <summary>Opens the window; null, with the reason, when there is no display or the window cannot be made.</summary>
    public static RaylibBackend? TryCreate(WindowOptions options, out string reason)
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        nint held = 0;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            {
                reason = "there is no display (DISPLAY and WAYLAND_DISPLAY are not set)";
                return null;
            }
            if (string.IsNullOrEmpty(x11))
            {
                reason = "only a Wayland display is set; the window needs X11 (XWayland: set DISPLAY)";
                return null;
            }
            held = Native.OpenX11(x11, out var problem);
            if (problem is not null)
            {
                reason = problem;
                return null;
            }
        }
        try
        {
            return Create(options, out reason);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            reason = $"the window could not be opened: {e.Message}";
            return null;
        }
        finally
        {
            // GLFW has its own connection now (or gave up): ours can go without the server resetting under it.
            Native.CloseX11(held);
        }
    }

    static RaylibBackend? Create(WindowOptions options, out string reason)
    {
        Rl.Raylib.SetTraceLogCallback(&OnRaylibLog);
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var flags = Rl.ConfigFlags.ResizableWindow;
        Rl.Raylib.SetConfigFlags(flags);
        _lastWarning = null;
        Rl.Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        if (!Rl.Raylib.IsWindowReady())
        {
            reason = "the window could not be opened" + (_lastWarning is { } w ? $": {w}" : "");
            return null;
        }
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(320, 240);
        Rl.Raylib.SetTargetFPS(0);
        Native.Load();
        var backend = new RaylibBackend(Environment.CurrentManagedThreadId);
        if (options.Fullscreen) Rl.Raylib.ToggleBorderlessWindowed();
        reason = "";
        return backend;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = Rl.Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)Rl.TraceLogLevel.Warning)
        {
            _lastWarning = message;
            Log.Warning("Raylib: " + message);
        }
        else
        {
            Log.Info("Raylib: " + message);
        }
    }

    public IAudioDevice Audio => _audio ?? throw new InvalidOperationException("The window has not been attached to a runtime yet.");

    public Vector2 ScreenSize => new(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
    public bool HasFocus => _focus;
    public bool CloseRequested => _close;

    /// <summary>The scene target's size and sampling, as last set up (for logs and checks).</summary>
    public string TargetDescription => _targetDescription;

    public void Attach(Runtime runtime)
    {
        ThrowIfWrongThread();
        _runtime = runtime;
        _audio = RaylibAudio.TryCreate(() => runtime.Clock.RealTime, out var audioProblem);
        if (_audio is null)
        {
            Log.Warning($"No sound: {audioProblem ?? "the audio device did not open"}.");
            _audio = new SilentAudio(() => runtime.Clock.RealTime);
        }
        runtime.Assets.RegisterLoader(_textures.Load, anyThread: true);
        runtime.Assets.RegisterLoader((full, _) => new Font(full, new FontFaces(full), f => ((FontFaces)f.Handle!).Unload()), anyThread: true);
        _scene = new SceneRenderer(runtime.Content, _meshes, _clock);
        _softwareRenderer = Native.SoftwareRenderer();
        _ui = new UiPainter(runtime);
        Report(runtime);
        var d = runtime.Display;
        var memory = d.ReportedGraphicsMemoryMB is { } mb ? $"{mb} MB graphics memory" : "graphics memory not reported";
        Log.Info($"Window {d.WindowWidth}x{d.WindowHeight} on a {d.NativeWidth}x{d.NativeHeight} monitor; {Native.Describe()}; {memory}.");
    }

    void Report(Runtime runtime)
    {
        if (!_memoryAsked)
        {
            _memoryAsked = true;
            _memory = Native.GraphicsMemoryMB();
        }
        var monitor = Rl.Raylib.GetCurrentMonitor();
        runtime.Display.Report(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight(),
            Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor), _memory);
    }

    int? _memory;
    bool _memoryAsked;

    public double BeginFrame(InputState input)
    {
        ThrowIfWrongThread();
        if (_firstFrame)
        {
            Rl.Raylib.PollInputEvents();
            _lastTime = Rl.Raylib.GetTime() - 1.0 / 60.0;
            _firstFrame = false;
        }
        if (_runtime is { } runtime) ApplyDisplay(runtime.Display);

        ReadKeyboard(input);
        var mouse = Rl.Raylib.GetMousePosition();
        input.SetPointer(mouse);
        input.SetButton(PointerButton.Left, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left));
        input.SetButton(PointerButton.Right, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right));
        input.SetButton(PointerButton.Middle, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Middle));
        var wheel = Rl.Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        RaylibGamepad.Poll(input);

        // F11 or Alt+Enter: borderless fullscreen on and off. The Enter of Alt+Enter is not the game's.
        // Alt counts when it is down or was let go since the last frame (a quick Alt+Enter can end between two frames).
        var alt = input.Held(Key.LeftAlt) || input.Held(Key.RightAlt)
                  || Rl.Raylib.IsKeyReleased(Rl.KeyboardKey.LeftAlt) || Rl.Raylib.IsKeyReleased(Rl.KeyboardKey.RightAlt);
        if (_swallowEnter)
        {
            if (input.Held(Key.Enter)) input.SetKey(Key.Enter, false);
            else _swallowEnter = false;
        }
        var altEnter = alt && input.Pressed(Key.Enter);
        if (altEnter)
        {
            // Kept from the game until it is let go, so it does not come back as a fresh press next frame.
            _swallowEnter = true;
            input.SetKey(Key.Enter, false);
        }
        if ((altEnter || input.Pressed(Key.F11)) && _runtime is { } r)
        {
            r.Display.Fullscreen = !r.Display.Fullscreen;
            Log.Info($"Fullscreen {(r.Display.Fullscreen ? "on" : "off")} ({(altEnter ? "Alt+Enter" : "F11")}).");
            ApplyDisplay(r.Display);
        }

        _focus = Rl.Raylib.IsWindowFocused() && !Rl.Raylib.IsWindowMinimized();
        _close = Rl.Raylib.WindowShouldClose();
        if (_runtime is not null) Report(_runtime);

        var now = Rl.Raylib.GetTime();
        var delta = now - _lastTime;
        _lastTime = now;
        return delta;
    }

    void ReadKeyboard(InputState input)
    {
        // A key pressed and let go between two frames still counts as held for one frame.
        for (var i = 0; i < _tappedCount; i++) input.SetKey(_tapped[i], false);
        _tappedCount = 0;
        var map = RaylibKeys.Map;
        for (var k = 1; k < map.Length; k++) input.SetKey((Key)k, Rl.Raylib.IsKeyDown(map[k]));
        for (var pressed = Rl.Raylib.GetKeyPressed(); pressed != 0; pressed = Rl.Raylib.GetKeyPressed())
        {
            var key = Array.IndexOf(map, (Rl.KeyboardKey)pressed);
            if (key <= 0 || input.Held((Key)key) || _tappedCount == _tapped.Length) continue;
            input.SetKey((Key)key, true);
            _tapped[_tappedCount++] = (Key)key;
        }
    }

    void ApplyDisplay(Display display)
    {
        if (display.Fullscreen != Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode))
            Rl.Raylib.ToggleBorderlessWindowed();
        if (display.TargetFrameRate != _appliedFps)
        {
            _appliedFps = display.TargetFrameRate;
            Rl.Raylib.SetTargetFPS(Math.Max(0, _appliedFps));
        }
        if (display.VSync != _appliedVSync)
        {
            _appliedVSync = display.VSync;
            if (_appliedVSync) Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
            else Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
        }
    }

    public Texture CreateTexture(RgbaImage image) => _textures.Create(image);

    DrawWarmUp? _warmUp;

    /// <summary>Gets the font atlases of a scene about to come in made, one a frame (see <see cref="DrawWarmUp"/>).</summary>
    public void Prepare(IReadOnlyList<SceneObject> roots)
    {
        if (_runtime is null) return;
        _warmUp = DrawWarmUp.For(roots, _runtime.Service<UiSystem>(), _runtime.Display.RenderHeight);
    }

    public void Render(Runtime runtime)
    {
        ThrowIfWrongThread();
        if (_scene is null || _ui is null) return;
        _textures.Update();
        var world = runtime.Service<RenderWorld>();
        var display = runtime.Display;
        var quality = world.Quality;
        var width = Math.Max(16, (int)MathF.Round(display.RenderWidth * quality.RenderScale));
        var height = Math.Max(16, (int)MathF.Round(display.RenderHeight * quality.RenderScale));
        // Multisampling on a software renderer would cost more than half the frame rate.
        var samples = _softwareRenderer ? 0 : quality.Msaa;
        if (_scene.EnsureTarget(width, height, samples) is { } changed)
        {
            if (samples != quality.Msaa) changed += " (multisampling is off on a software renderer)";
            _targetDescription = $"{changed}, shadows {quality.Shadows.ToString().ToLowerInvariant()}";
            Log.Info($"Quality {quality.Level}: {_targetDescription}.");
        }

        var image = world.ImageRect;
        // When the picture fills the window at its own size, the scene is drawn straight into the window.
        var direct = image.X == 0f && image.Y == 0f && (int)image.Width == width && (int)image.Height == height
                     && width == Rl.Raylib.GetRenderWidth() && height == Rl.Raylib.GetRenderHeight();
        if (_warmUp is not null && !_warmUp.Step()) _warmUp = null;
        Rl.Raylib.BeginDrawing();
        _clock.BeginFrame(world.PassTimes);
        _scene.Draw(world, direct);
        if (!direct)
        {
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
            // Copied, not blended: blending inside the scene leaves its alpha below one here and there.
            Rl.Rlgl.DisableColorBlend();
            Rl.Raylib.DrawTexturePro(_scene.Target, new Rl.Rectangle(0, 0, _scene.TargetWidth, -_scene.TargetHeight),
                new Rl.Rectangle(image.X, image.Y, image.Width, image.Height), Vector2.Zero, 0f, new Rl.Color(255, 255, 255, 255));
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.EnableColorBlend();
            _clock.Mark("copy to window");
        }

        _ui.Begin(image, display.RenderWidth, Rl.Raylib.GetScreenHeight());
        _ui.Draw(runtime.Service<UiSystem>().DrawList);
        _ui.Draw(world.Overlay);
        _ui.DrawToasts(runtime.Toasts.Current, display.RenderWidth, display.RenderHeight, runtime.Toasts.StackBottom);
        _ui.End();
        _clock.Mark("ui");

        if (display.PendingScreenshot is { } path) SaveScreenshot(display, path);
        Rl.Raylib.EndDrawing();
        _clock.Mark("present");
        _clock.EndFrame();
        _meshes.EndFrame();
    }

    void SaveScreenshot(Display display, string path)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        string? failure;
        try
        {
            if (image.Data == null || image.Format != Rl.PixelFormat.UncompressedR8G8B8A8)
            {
                failure = "the picture could not be read back from the window";
            }
            else
            {
                // What shows is opaque, whatever blending left in the framebuffer's alpha.
                var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
                for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
                failure = PngWriter.TryWrite(path, image.Width, image.Height, pixels);
            }
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
        display.CompleteScreenshot(path, failure);
    }

    void ThrowIfWrongThread()
    {
        if (Environment.CurrentManagedThreadId != _windowThread)
            throw new InvalidOperationException("The window is driven from the thread that opened it only.");
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    /// <summary>Frees every GPU resource, the sound device and the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Dispose();
        _scene?.Dispose();
        _ui?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Rl.Raylib.CloseWindow();
        _runtime = null;
    }
}
