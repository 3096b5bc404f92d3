using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Tests.Gameplay;

/// <summary>
/// A headless game for level tests: the shipped content, plus fixture environments copied in under the
/// level names they stand for ("0_Level0" from "GameplayFlat"), so a level can be played without the real
/// one. The progress is set as a player would have it, Boot brings the persistent services, and then the
/// gameplay scene is loaded. Presses go through the real buttons with scripted pointer clicks.
/// </summary>
public sealed class LevelRun : IDisposable
{
    readonly string _overlay;
    readonly Harness _game;

    public LevelRun(IReadOnlyDictionary<string, string>? environments = null, string? dataDir = null)
    {
        _overlay = Directory.CreateTempSubdirectory("ridgehaul-levels-").FullName;
        Directory.CreateDirectory(Path.Combine(_overlay, "scenes"));
        foreach (var (level, fixture) in environments ?? new Dictionary<string, string>())
            File.Copy(Path.Combine(Harness.FixtureContent, "scenes", fixture + ".json"), Path.Combine(_overlay, "scenes", level + ".json"));
        _game = new Harness(dataDir, overlay: _overlay);
    }

    /// <summary>A run whose mode 0 level 0 is the flat fixture course.</summary>
    public static LevelRun Flat(string level = "0_Level0") => new(new Dictionary<string, string> { [level] = "GameplayFlat" });

    public IEnumerable<string> Errors => _game.Errors;

    public string DataDir => _game.DataDir;
    public HeadlessBackend Backend => _game.Backend;
    public Runtime Runtime => _game.Runtime;
    public SilentAudio Audio => _game.Audio;
    public PreferenceStore Prefs => Runtime.Preferences;

    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("no level manager is running");
    public DatabaseManager Progress => DatabaseManager.instance ?? throw new InvalidOperationException("no progress store is running");

    /// <summary>Stores the player's choice and loads Boot's services and then the gameplay scene.</summary>
    public LevelRun Start(int mode = 0, int level = 0, int vehicle = 0, string scene = "GamePlay")
    {
        Prefs.SetInt(DatabaseManager.ModeKey, mode);
        Prefs.SetInt(DatabaseManager.CurrentLevelKey, level);
        Prefs.SetInt(DatabaseManager.CurrentVehicleKey, vehicle);
        Runtime.Scenes.Load("Boot");
        Runtime.Scenes.Load(scene);
        return this;
    }

    /// <summary>Changes the level's data as its environment arrives, before it hands itself over.</summary>
    public LevelRun BeforeLevelStarts(Action<LevelInfo> change)
    {
        Runtime.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode != LoadSceneMode.Additive) return;
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<LevelInfo>(includeInactive: true) is { } info) change(info);
        };
        return this;
    }

    public void Step(int frames = 1) => _game.Step(frames);

    public void Seconds(float seconds) => Runtime.Step((int)MathF.Ceiling(seconds * 60f));

    public void RunUntil(Func<bool> condition, float seconds, string what) =>
        Assert.True(Runtime.RunUntil(condition, (int)(seconds * 60f)), $"{what} did not happen within {seconds} s");

    public bool SceneLoaded(string name) => _game.SceneLoaded(name);

    public static SceneObject Object(string path) => Find.Object("Gameplay/" + path) ?? throw new InvalidOperationException($"no object Gameplay/{path}");

    public static bool Shown(string path) => Object(path).ActiveInHierarchy;

    /// <summary>The level has handed itself over and the objective screen is up.</summary>
    public void ToObjective() => RunUntil(() => Shown("Screens/Objective"), 10f, "the objective screen");

    /// <summary>Waits for the objective screen and presses START: the player is driving.</summary>
    public void ToDriving()
    {
        ToObjective();
        Click("Screens/Objective/Panel/Start");
        Step();
        Assert.True(Shown("Hud/Driving"), "the driving screen did not come up after START");
    }

    /// <summary>Clicks the middle of a button of the gameplay screens with the pointer (down this frame, up the next).</summary>
    public void Click(string path) => _game.Click(Object(path), path);

    /// <summary>Clicks the middle of any on-screen control with the pointer (down this frame, up the next).</summary>
    public void Click(SceneObject target, string path) => _game.Click(target, path);

    public static string TextOf(string path) => Object(path).GetComponent<Text>()!.text;

    public Rigidbody VehicleBody => Manager.vehicleObj!.GetComponent<Rigidbody>()!;

    /// <summary>Puts the vehicle at a spot, standing still (as if it had driven there).</summary>
    public void Teleport(Vector3 position)
    {
        var body = VehicleBody;
        body.isKinematic = true;
        Manager.vehicleObj!.Transform.Position = position;
        body.isKinematic = false;
        Step(2);
    }

    public int Int(string key) => Prefs.GetInt(key);

    /// <summary>Holds a key down for the given frames, then lets go.</summary>
    public void Hold(Key key, int frames)
    {
        Backend.Script.Press(key);
        Step(frames);
        Backend.Script.Release(key);
        Step();
    }

    /// <summary>Drives the vehicle into a volume of the level (by its object's name) and lets the frame see it.</summary>
    public void DriveInto(string volume)
    {
        var target = Find.Object(volume) ?? throw new InvalidOperationException($"no volume {volume}");
        Teleport(target.Transform.Position + new Vector3(0f, 0.3f, 0f));
    }

    public IEnumerable<string> Played => Audio.Played.Select(p => p.Clip);

    public SoundManager Sound => SoundManager.instance!;

    public void Quit() => _game.Quit();

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_overlay, recursive: true); } catch (IOException) { }
    }
}
