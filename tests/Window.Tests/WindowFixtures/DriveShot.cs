using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Plays into a real level from Boot for a picture of the driving screen: once the main menu is up it stores
/// the mode, level and vehicle as the menus would and loads the mode's gameplay scene, presses START on the
/// objective, drives a moment with the throttle held, shows the follow camera's <see cref="view"/> and quits
/// a moment later, so the screenshot of the last frame shows that view with the HUD and the minimap. With
/// <see cref="complete"/> it then completes the level and quits a moment after the complete screen is up
/// (with the unlock pop-up of a first completion). Logs "Drive shot: …" lines.
/// </summary>
public sealed class DriveShot : Behaviour
{
    public int mode;
    public int level;
    public int vehicle;
    public CameraView view = CameraView.Chase;
    public bool complete;

    /// <summary>Real seconds of driving before the view is chosen, and after it before the quit.</summary>
    public float driveSeconds = 1.2f;
    public float settleSeconds = 1.2f;
    public float giveUpSeconds = 40f;

    double _started, _drivingSince = -1, _viewSince = -1, _completeSince = -1;
    bool _loaded, _completing;

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Start() => _started = Runtime.Clock.RealTime;

    protected override void Update()
    {
        var now = Runtime.Clock.RealTime;
        if (now - _started > giveUpSeconds)
        {
            Log.Warning($"Drive shot: the level did not come up within {giveUpSeconds} s.");
            Application.Quit();
            return;
        }
        if (!_loaded)
        {
            if (SceneManager.GetActiveScene().Name != LevelCatalog.MainMenu || DatabaseManager.instance is not { } progress) return;
            progress.SetCurrentMode(mode);
            progress.SetCurrentLevel(level);
            progress.SetCurrentVehicle(vehicle);
            SceneManager.LoadScene(LevelCatalog.GameplayScene(mode));
            _loaded = true;
            return;
        }
        if (GameManager.instance is not { levelInfo: not null } gm) return;
        if (_completing)
        {
            if (_completeSince < 0 && gm.missionCompletePanel is { ActiveInHierarchy: true })
            {
                _completeSince = now;
                Log.Info($"Drive shot: level {level + 1} of mode {mode} complete.");
            }
            if (_completeSince >= 0 && now - _completeSince >= settleSeconds) Application.Quit();
            return;
        }
        if (gm.objectivePanel is { ActiveInHierarchy: true })
        {
            gm.StartGame();
            return;
        }
        if (!gm.IsDriving) return;
        if (_drivingSince < 0)
        {
            _drivingSince = now;
            Gas(gm, true);
        }
        if (_viewSince < 0 && now - _drivingSince >= driveSeconds)
        {
            Gas(gm, false);
            gm.followCamera?.ShowView(view);
            _viewSince = now;
            Log.Info($"Drive shot: level {level + 1} of mode {mode}, the {view} view.");
        }
        if (_viewSince < 0 || now - _viewSince < settleSeconds) return;
        if (!complete)
        {
            Application.Quit();
            return;
        }
        _completing = true;
        gm.MissionComplete();
    }

    /// <summary>Holds or lets go of the driving screen's GAS pedal.</summary>
    static void Gas(GameManager gm, bool held)
    {
        if (gm.VehicleInputManager?.GetComponent<KeyboardButtonMirror>()?.raceButton is { } gas) gas.held = held;
    }
}
