namespace Ridgehaul.Engine;

/// <summary>
/// One running game: scenes, clocks, lifecycle, routines, assets, preferences and a backend.
/// Frame order: input → pending Starts → physics steps (FixedUpdate, simulate, contacts, routines waiting
/// for the step) → Update → delayed calls and routines waiting for a frame, seconds or a condition →
/// LateUpdate → module hooks → render → routines waiting for the end of the frame → deferred destroys → scene activation.
/// Game code reaches the running one through <see cref="Current"/> (Time, Input, Prefs, Find, …).
/// </summary>
public sealed class Runtime : IDisposable
{
    const int MaxPhysicsStepsPerFrame = 8;

    static Runtime? _current;
    readonly LogFile? _logFile;
    double _accumulator;
    bool _hadFocus = true;
    bool _disposed;

    /// <summary>How far game time has run into the next physics step, 0…1 (for drawing interpolated poses).</summary>
    public float PhysicsInterpolation => (float)Math.Clamp(_accumulator / Clock.FixedStep, 0.0, 1.0);

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Backend = options.Backend ?? new HeadlessBackend();
        DataDirectory = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        Directory.CreateDirectory(DataDirectory);
        if (options.LogToFile)
        {
            _logFile = new LogFile(Path.Combine(DataDirectory, "ridgehaul.log"));
            Log.AddSink(_logFile);
        }

        _current = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _network = options.Network ?? (Backend is HeadlessBackend ? new ManualNetworkStatus(true) : SystemNetworkStatus.Shared);
        _pinger = Backend is HeadlessBackend ? new LoopbackOnlyPinger() : new SystemPinger();
        Id = Interlocked.Increment(ref _nextId);
        Content = new ContentLocator(options.ContentRoots.Count > 0 ? options.ContentRoots : [ContentLocator.FindDefaultRoot()]);
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Builder = new SceneBuilder(this);
        Templates = new TemplateStore(this);
        Assets = new AssetStore(Content);
        Toasts = new Toasts(this);
        Preferences = options.InMemoryPreferences
            ? PreferenceStore.InMemory()
            : PreferenceStore.Open(Path.Combine(DataDirectory, options.PreferencesFile));
        // The player hears once why progress is not being saved, and again when it is saved once more.
        if (Preferences.Problem is { } problem) Toasts.Show(problem, SavingToastSeconds);
        Preferences.ProblemChanged += line => Toasts.Show(line ?? SavingAgainText, SavingToastSeconds);

        DeterministicLoads = options.DeterministicLoads ?? Backend is HeadlessBackend;
        Backend.Attach(this);
        Audio = Backend.Audio;
        Assets.RegisterLoader((full, _) =>
        {
            // Checked here whatever the device: the silent one reads only this header, and a sound library
            // should never be handed a file that lies about its chunks.
            if (string.Equals(Path.GetExtension(full), ".wav", StringComparison.OrdinalIgnoreCase)) WavInfo.Read(full);
            return Audio.LoadClip(full);
        });
        Assets.RegisterLoader(Material.Load, anyThread: true);
        Assets.RegisterLoader((full, path) => PhysicsMaterial.Parse(ContentFile.ReadText(full, path), path), anyThread: true);
        _hadFocus = Backend.HasFocus;
    }

    static int _nextId;

    /// <summary>How long the line about progress not being saved stays up.</summary>
    public const float SavingToastSeconds = 8f;

    public const string SavingAgainText = "Progress is being saved again.";

    /// <summary>
    /// The runtime game code runs in: the one whose frame is running or ran last (every frame makes its runtime
    /// current, as creating one does), null once that one is disposed. One value for the whole process, the
    /// same from every thread.
    /// </summary>
    public static Runtime? Current => _current;

    public static Runtime RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No game runtime is running; create a Runtime first.");

    /// <summary>Distinguishes runtimes, so per-run statics can tell a stale value from a live one.</summary>
    public int Id { get; }

    public IBackend Backend { get; }
    public IAudioDevice Audio { get; }
    public string DataDirectory { get; }
    public ContentLocator Content { get; }
    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public AssetStore Assets { get; }
    public PreferenceStore Preferences { get; }
    public Toasts Toasts { get; }
    public InputState Input { get; } = new();
    public Display Display { get; } = new();

    /// <summary>Quality level 0–3 (see <see cref="QualitySettings"/>); the backend applies it.</summary>
    public int QualityLevel { get; set; } = 1;

    /// <summary>Set by the physics module; stepped once per fixed step.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    // Replaced whole when a module is added, so a module may be looked up (or created) from any thread while
    // the main thread runs the hooks.
    RuntimeService[] _services = [];
    readonly object _servicesGate = new();

    /// <summary>The runtime's instance of an engine module, created on first use (safe from any thread).</summary>
    public T Service<T>() where T : RuntimeService, new()
    {
        if (Find<T>(Volatile.Read(ref _services)) is { } known) return known;
        lock (_servicesGate)
        {
            if (Find<T>(_services) is { } raced) return raced;
            var created = new T { Runtime = this };
            Volatile.Write(ref _services, [.. _services, created]);
            return created;
        }
    }

    static T? Find<T>(RuntimeService[] services) where T : RuntimeService
    {
        for (var i = 0; i < services.Length; i++)
            if (services[i] is T found) return found;
        return null;
    }

    /// <summary>The managed id of the thread that runs the frames (the creating thread until the first frame).</summary>
    public int MainThreadId => Volatile.Read(ref _mainThreadId);
    int _mainThreadId;

    /// <summary>Whether the device can reach a network (read by <see cref="Application.internetReachability"/>).</summary>
    public INetworkStatus Network
    {
        get => Volatile.Read(ref _network);
        set => Volatile.Write(ref _network, value ?? throw new ArgumentNullException(nameof(value)));
    }
    INetworkStatus _network;

    /// <summary>
    /// What <see cref="Ping"/> sends its echo requests through: the system's with a window, loopback
    /// addresses only without one (a windowless run never reaches outside the machine).
    /// </summary>
    public IPinger Pinger
    {
        get => Volatile.Read(ref _pinger);
        set => Volatile.Write(ref _pinger, value ?? throw new ArgumentNullException(nameof(value)));
    }
    IPinger _pinger = null!;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal SceneBuilder Builder { get; }
    internal TemplateStore Templates { get; }

    /// <summary>Whether background loads are waited for at the end of the frame that started them.</summary>
    public bool DeterministicLoads { get; }

    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasFocus => _hadFocus;

    /// <summary>Asks the main loop to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// When set, the game quits (<see cref="QuitRequested"/>) once this many frames have run, whatever is
    /// driving the frames (the main loop, the autopilot, a walk).
    /// </summary>
    public long? FrameLimit { get; set; }

    /// <summary>Runs frames until the game quits, the window closes or maxFrames have run.</summary>
    public void Run(long? maxFrames = null)
    {
        long frames = 0;
        while (!QuitRequested && !Backend.CloseRequested && (maxFrames is null || frames < maxFrames))
        {
            Frame();
            frames++;
        }
    }

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if maxFrames ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>One frame, in the order given at the top of this class.</summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        InFrame = true;
        try
        {
            Input.BeginFrame();
            var real = Backend.BeginFrame(Input);
            Input.EndFrame();
            TrackFocus();
            AdvanceClock(real);
            for (var i = 0; i < _services.Length; i++) _services[i].FeedInput();
            for (var i = 0; i < _services.Length; i++) _services[i].AfterInput();

            Lifecycle.RunStarts();
            RunPhysics();
            for (var i = 0; i < _services.Length; i++) _services[i].AfterPhysics();
            Lifecycle.RunUpdate();
            DelayedCalls.Run();
            Routines.RunFrame();
            Lifecycle.RunLateUpdate();
            for (var i = 0; i < _services.Length; i++) _services[i].BeforeRender();
            Backend.Render(this);
            Routines.RunEndOfFrame();
            Lifecycle.ProcessDestroys();
            Scenes.ActivateReady();
            Lifecycle.CompactLists();
            Audio.Update();
            if (Clock.FrameCount >= FrameLimit) Quit();
        }
        finally
        {
            InFrame = false;
        }
    }

    void AdvanceClock(double real)
    {
        var unscaled = (float)Math.Clamp(real, 0.0, Clock.MaxFrameDelta);
        Clock.FrameCount++;
        Clock.RealTime += real;
        Clock.UnscaledDeltaTime = unscaled;
        Clock.DeltaTime = unscaled * Clock.TimeScale;
        Clock.GameTime += Clock.DeltaTime;
    }

    void RunPhysics()
    {
        _accumulator += Clock.DeltaTime;
        var steps = 0;
        while (_accumulator >= Clock.FixedStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= Clock.FixedStep;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Physics?.Step(Clock.FixedStep);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Clock.PhysicsStepCount++;
            Routines.RunPhysicsStep();
        }
        if (steps == MaxPhysicsStepsPerFrame) _accumulator = Math.Min(_accumulator, Clock.FixedStep);
    }

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) the focus, right after the application-pause notification.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raises the application-pause notification on focus loss and return, and mutes meanwhile.</summary>
    void TrackFocus()
    {
        var focus = Backend.HasFocus;
        if (focus == _hadFocus) return;
        _hadFocus = focus;
        Service<AudioMixer>().ApplyMute();
        if (!focus) Input.ReleaseAll();
        Lifecycle.RaiseApplicationPause(!focus);
        try { FocusChanged?.Invoke(focus); }
        catch (Exception e) { Log.Error($"A focus listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>Destroys every object (their OnDisable and OnDestroy run), closes the store, frees assets.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        var previous = _current;
        _current = this;
        try
        {
            Scenes.DestroyEverything();
        }
        finally
        {
            _disposed = true;
            Preferences.Dispose();
            foreach (var service in _services)
            {
                try { service.Dispose(); }
                catch (Exception e) { Log.Warning($"{service.GetType().Name} did not close cleanly: {e.Message}"); }
            }
            Assets.Dispose();
            Backend.Dispose();
            if (_logFile is not null)
            {
                Log.RemoveSink(_logFile);
                _logFile.Dispose();
            }
            _current = previous == this ? null : previous;
        }
    }
}

/// <summary>A physics world stepped by the runtime at the fixed step.</summary>
public interface IPhysicsSimulation
{
    void Step(float dt);
}
