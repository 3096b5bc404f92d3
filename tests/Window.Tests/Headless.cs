/*
 * Runs the engine in-process without a window, so a test can load a scene, step it and inspect its
 * objects. The constructor subscribes to the static log event before it builds the runtime, so
 * start-up messages are captured too, and Load puts the captured errors into its exception.
 * Dispose undoes these steps in reverse, so an instance belongs in a using.
 */
using Ridgehaul.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgehaul.Window.Tests;

/// <summary>A headless runtime over the window tests' fixture content, then the shipped content.</summary>
public sealed class Headless : IDisposable
{
    public static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    readonly string _dataDir = Directory.CreateTempSubdirectory("ridgehaul-render-").FullName;
    readonly List<LogEntry> _log = [];

    public Headless(double frameDelta = 1.0 / 60.0)
    {
        Log.Written += Capture;
        Backend = new HeadlessBackend(frameDelta);
        Runtime = new Runtime(new RuntimeOptions
        {
            Backend = Backend,
            DataDirectory = _dataDir,
            ContentRoots = [FixtureContent, ContentLocator.FindDefaultRoot()],
            LogToFile = false,
            InMemoryPreferences = true,
        });
    }

    public HeadlessBackend Backend { get; }
    public Runtime Runtime { get; }
    public RenderWorld World => Runtime.Service<RenderWorld>();
    public IEnumerable<string> Errors => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    void Capture(LogEntry e)
    {
        // List is not built for concurrent adds, so entries logged from several threads go in one
        // at a time.
        lock (_log) _log.Add(e);
    }

    public Scene Load(string scene)
    {
        Runtime.Scenes.Load(scene);
        return Runtime.Scenes.GetSceneByName(scene) ?? throw new InvalidOperationException($"{scene} did not load: {string.Join("; ", Errors)}");
    }

    public T Find<T>(string path) where T : Component
    {
        foreach (var scene in Runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                // For "Bus/Body/Lamp" the root must be named Bus and "Body/Lamp" is looked up
                // under it; a match without a T lets the search go on.
                var slash = path.IndexOf('/');
                var rootName = slash < 0 ? path : path[..slash];
                if (root.Name != rootName) continue;
                var obj = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (obj?.GetComponent<T>() is { } found) return found;
            }
        throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
    }

    public void Dispose()
    {
        // The runtime goes first, while its log is still captured and its data folder still
        // exists.
        Runtime.Dispose();
        Log.Written -= Capture;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
