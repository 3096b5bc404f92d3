using Ridgehaul.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgehaul.Engine.Tests;

/// <summary>
/// A headless runtime over the test fixture content (then the shipped content), with one physics step
/// per frame (frame delta 0.02 s), an in-memory store and no log file.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    public static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    readonly List<LogEntry> _log = [];
    readonly string _dataDir = Directory.CreateTempSubdirectory("ridgehaul-engine-").FullName;

    /// <param name="deterministicLoads">false: scenes load as with a window (read on the thread pool, built a slice of time a frame)</param>
    public EngineHarness(double frameDelta = 0.02, string? extraContent = null, bool deterministicLoads = true)
    {
        Backend = new HeadlessBackend(frameDelta);
        Log.Written += Capture;
        Runtime = new Runtime(new RuntimeOptions
        {
            Backend = Backend,
            DataDirectory = _dataDir,
            ContentRoots = extraContent is null ? [FixtureContent, ContentLocator.FindDefaultRoot()] : [extraContent, FixtureContent, ContentLocator.FindDefaultRoot()],
            LogToFile = false,
            InMemoryPreferences = true,
            DeterministicLoads = deterministicLoads,
        });
    }

    public HeadlessBackend Backend { get; }
    public Runtime Runtime { get; }

    public IReadOnlyList<LogEntry> Logged => _log;
    public IEnumerable<string> Errors => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    public void Step(int frames = 1) => Runtime.Step(frames);

    public SceneObject Object(string name = "Object", bool active = true)
    {
        var obj = new SceneObject(name);
        if (!active) obj.SetActive(false);
        return obj;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Written -= Capture;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>Writes every lifecycle call into a shared journal as "name.Call".</summary>
public class Recorder : Behaviour
{
    /// <summary>Recorders created while this is set write into it from their first call (Awake) on.</summary>
    public static List<string>? NewJournal;

    public List<string> Journal = NewJournal ?? [];
    public Action<Recorder>? OnUpdate;

    void Note(string call) => Journal.Add($"{Name}.{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
}
