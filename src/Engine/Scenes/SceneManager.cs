using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ridgehaul.Engine;

/// <summary>
/// The loaded scenes of a runtime. Scenes are files content/scenes/&lt;Name&gt;.json, loaded by name as the
/// only scene (every object that is not persistent goes when it activates) or on top of the others.
/// Loads read and check the file in the background; its objects are then built at the ends of frames, a few
/// milliseconds' worth a frame with a window (all at once without one), while the load may still be held
/// back; activation (the swap and the waking) happens at the end of a frame once the scene is built and allowed.
/// </summary>
public sealed partial class SceneManager
{
    readonly Runtime _runtime;
    readonly List<Scene> _loaded = [];
    readonly List<SceneLoadOperation> _queue = [];
    readonly List<string> _failures = [];

    /// <summary>How long the end of a frame with a window spends building a loading scene's objects.</summary>
    public static readonly TimeSpan BuildSliceTime = TimeSpan.FromMilliseconds(4);

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("Persistent", null);
        ActiveScene = new Scene("Untitled", null);
        _loaded.Add(ActiveScene);
    }

    /// <summary>New objects made by code go here; the last single load sets it.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects marked persistent live here, outside every loaded scene.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Why each scene load of this run that failed did so, in order (a scripted run that had one fails).</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>Raised on the main thread when a load fails, with its <see cref="SceneLoadOperation.Error"/> set.</summary>
    public event Action<SceneLoadOperation>? LoadFailed;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public bool Exists(string name) => ValidName(name) && _runtime.Content.Find(FileOf(name)) is not null;

    static string FileOf(string name) => $"scenes/{name}.json";

    [GeneratedRegex("^[A-Za-z0-9_ -]{1,64}$")]
    private static partial Regex NamePattern();

    static bool ValidName(string name) => NamePattern().IsMatch(name);

    // ----- the game-facing API -------------------------------------------------------------------

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Runtime.RequireCurrent().Scenes.LoadAsync(name, mode);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Runtime.RequireCurrent().Scenes.Load(name, mode);

    public static Scene GetActiveScene() => Runtime.RequireCurrent().Scenes.ActiveScene;

    /// <summary>Starts a background load; see <see cref="SceneLoadOperation"/> for progress and activation.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        var file = Locate(name, op);
        if (file is null) return op;
        _queue.Add(op);
        var content = FileOf(name);
        op.Reading = Task.Run(() =>
        {
            try
            {
                op.ReadStarted = true;
                var text = ContentFile.ReadText(file, content);
                var parsed = ContentParser.ParseScene(name, content, text);
                new ContentPreloader(_runtime).Preload(parsed);
                op.Parsed = parsed;
            }
            catch (ContentException e) { op.BackgroundError = e.Message; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { op.BackgroundError = $"{content}: cannot be read: {e.Message}"; }
            catch (Exception e) { op.BackgroundError = $"{content}: {e.GetType().Name}: {e.Message}"; }
        });
        return op;
    }

    /// <summary>
    /// Loads a scene without waiting for the background: at once when called between frames, at the end
    /// of the current frame when called from a component.
    /// </summary>
    public void Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        var file = Locate(name, op);
        if (file is null) return;
        try
        {
            op.Parsed = ContentParser.ParseScene(name, FileOf(name), ContentFile.ReadText(file, FileOf(name)));
        }
        catch (ContentException e)
        {
            Fail(op, e.Message);
            return;
        }
        op.BuildAtOnce = true;
        if (_runtime.InFrame) _queue.Add(op);
        else Activate(op);
    }

    string? Locate(string name, SceneLoadOperation op)
    {
        if (!ValidName(name))
        {
            Fail(op, $"Scene '{name}' cannot be loaded: a scene name is letters, digits, '_', '-' or spaces.");
            return null;
        }
        var file = _runtime.Content.Find(FileOf(name));
        if (file is null) Fail(op, $"Scene '{name}' cannot be loaded: there is no {FileOf(name)} in the content folder.");
        return file;
    }

    void Fail(SceneLoadOperation op, string message)
    {
        op.Error = message;
        _failures.Add(message);
        Log.Error(message);
        LoadFailed?.Invoke(op);
    }

    /// <summary>
    /// End of frame: builds the queued loads' objects in order, as far as they are read (a slice of time with a
    /// window), and activates those that are built and allowed.
    /// </summary>
    internal void ActivateReady()
    {
        if (_queue.Count == 0) return;
        _sliceEnd = Stopwatch.GetTimestamp() + (long)(BuildSliceTime.TotalSeconds * Stopwatch.Frequency);
        while (_queue.Count > 0)
        {
            var op = _queue[0];
            if (_runtime.DeterministicLoads) op.Reading?.Wait();
            if (op.BackgroundError is { } error)
            {
                _queue.RemoveAt(0);
                Fail(op, $"Scene '{op.SceneName}' could not be loaded: {error}");
                continue;
            }
            if (op.Parsed is null) return;
            try
            {
                var whole = op.BuildAtOnce || _runtime.DeterministicLoads;
                var build = BuildOf(op);
                var wasDone = build.Done;
                if (!build.Advance(whole ? static () => true : _withinSlice ??= () => Stopwatch.GetTimestamp() < _sliceEnd)) return;
                if (!wasDone && !op.AllowSceneActivation) _runtime.Backend.Prepare(build.Roots);
            }
            catch (ContentException e)
            {
                _queue.RemoveAt(0);
                Fail(op, $"Scene '{op.SceneName}' could not be loaded: {e.Message}");
                continue;
            }
            if (!op.AllowSceneActivation) return;
            _queue.RemoveAt(0);
            Activate(op);
        }
    }

    long _sliceEnd;
    Func<bool>? _withinSlice;

    SceneBuild BuildOf(SceneLoadOperation op) =>
        op.Build ??= _runtime.Builder.StartScene(op.Parsed!, new Scene(op.SceneName, op.Parsed!.File) { IsLoaded = false });

    void Activate(SceneLoadOperation op)
    {
        List<SceneObject> roots;
        try
        {
            var build = BuildOf(op);
            build.Advance(static () => true);
            roots = build.Roots;
        }
        catch (ContentException e)
        {
            Fail(op, $"Scene '{op.SceneName}' could not be loaded: {e.Message}");
            return;
        }
        var scene = op.Build!.Target;
        scene.IsLoaded = true;

        if (op.Mode == LoadSceneMode.Single)
        {
            var old = _loaded.ToArray();
            _loaded.Clear();
            _loaded.Add(scene);
            ActiveScene = scene;
            foreach (var s in old) DestroyScene(s);
        }
        else
        {
            _loaded.Add(scene);
        }

        foreach (var root in roots) _runtime.Lifecycle.Wake(root);
        op.Scene = scene;
        op.IsDone = true;
        Log.Info($"Scene '{op.SceneName}' loaded ({op.Mode.ToString().ToLowerInvariant()}).");
        SceneLoaded?.Invoke(scene, op.Mode);
        op.RaiseCompleted();
    }

    void DestroyScene(Scene scene)
    {
        scene.IsLoaded = false;
        foreach (var root in scene.RootObjects.ToArray()) _runtime.Lifecycle.DestroyNow(root);
    }

    /// <summary>Removes an additively loaded scene and destroys its objects at the end of the frame.</summary>
    public void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        scene.IsLoaded = false;
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : NewEmptyScene();
        foreach (var root in scene.RootObjects.ToArray()) root.Destroy();
    }

    Scene NewEmptyScene()
    {
        var s = new Scene("Untitled", null);
        _loaded.Add(s);
        return s;
    }

    internal void DestroyEverything()
    {
        foreach (var op in _queue) op.Build?.Abandon();
        _queue.Clear();
        foreach (var s in _loaded.ToArray()) DestroyScene(s);
        DestroyScene(PersistentScene);
        _loaded.Clear();
    }
}
