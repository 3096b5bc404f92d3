using System.Text.RegularExpressions;

namespace Ridgehaul.Engine;

/// <summary>
/// The loaded scenes of a runtime. Scenes are files content/scenes/&lt;Name&gt;.json, loaded by name as the
/// only scene (every object that is not persistent goes when it activates) or on top of the others.
/// Loads read and check the file in the background; activation happens at the end of a frame.
/// </summary>
public sealed partial class SceneManager
{
    readonly Runtime _runtime;
    readonly List<Scene> _loaded = [];
    readonly List<SceneLoadOperation> _queue = [];
    readonly List<string> _failures = [];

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
                op.Parsed = ContentParser.ParseScene(name, content, text);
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

    /// <summary>End of frame: activates queued loads in order, as far as they are read and allowed.</summary>
    internal void ActivateReady()
    {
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
            if (!op.AllowSceneActivation) return;
            _queue.RemoveAt(0);
            Activate(op);
        }
    }

    void Activate(SceneLoadOperation op)
    {
        var description = op.Parsed!;
        var scene = new Scene(op.SceneName, description.File);
        List<SceneObject> roots;
        try
        {
            roots = _runtime.Builder.BuildScene(description, scene);
        }
        catch (ContentException e)
        {
            Fail(op, $"Scene '{op.SceneName}' could not be loaded: {e.Message}");
            return;
        }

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
        foreach (var s in _loaded.ToArray()) DestroyScene(s);
        DestroyScene(PersistentScene);
        _loaded.Clear();
    }
}
