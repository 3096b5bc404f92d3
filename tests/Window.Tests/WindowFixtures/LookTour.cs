using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Goes round the views the game is judged by and saves each as <see cref="folder"/>/NAME.png, NAME from
/// <see cref="Views"/>: the main menu, the showroom with each vehicle (the turntable held at one angle, so
/// every run sees the same side), the opening view of the first level of each mode, a pond and a mud patch
/// at sunset (the opening camera moved to look at the level's first "Water" and "mud" volume from the road),
/// then quits. Logs "Look tour: …" lines.
/// </summary>
public sealed class LookTour : Behaviour
{
    public static readonly string[] Vehicles = ["CityBus", "CargoTruck", "SchoolBus", "LogTruck", "CoachBus", "DumpTruck"];

    /// <summary>The views in the order they are taken.</summary>
    public static readonly string[] Views =
        ["menu", .. Vehicles.Select(v => "showroom-" + v), "opening-0", "opening-1", "opening-2", "pond", "mud-sunset"];

    /// <summary>The turntable's turn for every showroom picture: the vehicle's front three-quarters to the camera.</summary>
    public const float TurntableYaw = 245f;

    public string folder = "";
    public float settleSeconds = 1.5f;
    public float giveUpSeconds = 60f;

    // Level stops: view name, mode, level, tag of the volume to look at ("" for the opening view).
    static readonly (string View, int Mode, int Level, string LookAt)[] LevelStops =
        [("opening-0", 0, 0, ""), ("opening-1", 1, 0, ""), ("opening-2", 2, 0, ""), ("pond", 0, 0, "Water"), ("mud-sunset", 0, 1, "mud")];

    int _next;
    int _saved;
    double _since, _readySince = -1;
    bool _saving, _loading, _inShowroom;

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Start()
    {
        Runtime.Display.ScreenshotSaved += (path, failure) =>
        {
            _saving = false;
            if (failure is null) _saved++;
            else Log.Warning($"Look tour: {path} was not saved: {failure}");
        };
        _since = Runtime.Clock.RealTime;
    }

    protected override void Update()
    {
        var now = Runtime.Clock.RealTime;
        if (_saving) return;
        if (now - _since > giveUpSeconds)
        {
            Log.Warning($"Look tour: {Views[Math.Min(_next, Views.Length - 1)]} did not come up within {giveUpSeconds} s.");
            Application.Quit();
            return;
        }
        if (_next >= Views.Length)
        {
            Log.Info($"Look tour: {_saved} of {Views.Length} views saved.");
            Application.Quit();
            return;
        }
        if (!Ready()) { _readySince = -1; return; }
        if (_readySince < 0) _readySince = now;
        if (now - _readySince < settleSeconds) return;
        Runtime.Display.RequestScreenshot(Path.Combine(folder, Views[_next] + ".png"));
        _saving = true;
        _loading = false;
        _next++;
        _since = now;
        _readySince = -1;
    }

    /// <summary>Brings the next view up; true once it is showing.</summary>
    bool Ready()
    {
        if (_next == 0) return SceneManager.GetActiveScene().Name == LevelCatalog.MainMenu && Find.First<MainMenu>() is not null;
        if (_next <= Vehicles.Length) return Showroom(_next - 1);
        var (_, mode, level, lookAt) = LevelStops[_next - 1 - Vehicles.Length];
        if (!_loading)
        {
            if (DatabaseManager.instance is not { } progress) return false;
            progress.SetCurrentMode(mode);
            progress.SetCurrentLevel(level);
            SceneManager.LoadScene(LevelCatalog.GameplayScene(mode));
            _loading = true;
            return false;
        }
        if (GameManager.instance is not { levelInfo: { } info } gm || gm.currentLevel != level || gm.currentMode != mode) return false;
        return lookAt.Length == 0 || LookAt(gm, info, lookAt);
    }

    bool Showroom(int vehicle)
    {
        if (Find.First<MainMenu>() is not { } menu) return false;
        if (!_inShowroom)
        {
            menu.Play();
            _inShowroom = true;
            return false;
        }
        if (Find.First<VehicleSelection>() is not { } selection) return false;
        if (selection.currentVehicle < vehicle) selection.Next();
        if (Find.Object("Showroom/Turntable") is { } turntable)
        {
            if (turntable.GetComponent<CamRotate>() is { } turn) turn.Enabled = false;
            turntable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurntableYaw * MathF.PI / 180f);
        }
        return selection.currentVehicle == vehicle;
    }

    /// <summary>
    /// Puts the level's opening view (its marker, and the camera rig held there) 22 m from the first volume
    /// with the tag, on the side the vehicle starts from, 8 m up, looking down at it.
    /// </summary>
    static bool LookAt(GameManager gm, LevelInfo info, string tag)
    {
        if (info.StartingCsCam is not { } camera || info.truckStartPos is not { } start) return false;
        Collider? volume = null;
        foreach (var c in Find.All<Collider>())
            if (c.isTrigger && c.CompareTag(tag)) { volume = c; break; }
        if (volume is null) return false;
        var target = volume.Transform.Position;
        var away = start.Position - target;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var eye = target + away * 22f + Vector3.UnitY * 8f;
        var look = Transform.LookRotation(target - eye, Vector3.UnitY);
        camera.Transform.SetPositionAndRotation(eye, look);
        if (gm.followCamera is { Enabled: false } rig) rig.Transform.SetPositionAndRotation(eye, look);
        return true;
    }
}
