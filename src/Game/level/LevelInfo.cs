using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The per-level data of an environment scene: spawn and cut-scene poses, time limit, reward, objective
/// and passengers. On its first frame it hands itself to the level manager, which spawns the vehicle and
/// starts the level, and asks for the opening view.
/// Listens to: nothing. Raises: GameManager.ObjectsToInstanciate, GameManager.StartingCutSceneFn.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    /// <summary>Seconds the player has; at least one.</summary>
    [ContentRange(1)] public int levelTime;
    [ContentRange(0)] public int levelReward;

    /// <summary>The level's index within its mode.</summary>
    [ContentRange(0, LevelCatalog.LastLevel)] public int envNo;
    public string objective = "";
    public Transform? truckStartPos;
    public Transform? ResetPos;
    public Transform? truckCutsecenePos;
    public Transform? truckEndPos;
    public Transform? camStartPos;

    /// <summary>The unloading and completion view; its object starts hidden.</summary>
    public Transform? camEndPos;

    public Transform[] animalLoadingPos = [];
    public Transform[] animalUnloadingPos = [];
    public Transform[] animalEndPos = [];

    /// <summary>The level's passengers, each with a path follower and an animator; may be empty.</summary>
    public SceneObject[] animals = [];

    public SceneObject? LevelCompleteParticles;
    public int currentLevel, currentVehicle;
    [ContentRange(0, LevelCatalog.ModeCount - 1)] public int currentMode;
    public SceneObject? vehicleObj;
    public M_CarController? carController;
    public SceneObject? vehicle;
    public SceneObject? StartingCsCam;
    public SceneObject? DriverCs;
    public SceneObject? TruckEndPos_latest;
    public bool isRainy;
    public bool isColdWeather;
    public SceneObject? CheckPoint;

    /// <summary>The destination parking volume; starts hidden and shows once the passengers have boarded.</summary>
    public SceneObject? parkingPoint;

    public const string RouteName = "Route";

    /// <summary>The way through the level (start, stops, end) as waypoints: the child "Route", or null.</summary>
    public WaypointPath? Route => SceneObject.Find(RouteName)?.GetComponent<WaypointPath>();

    protected override void Awake()
    {
        currentLevel = Prefs.GetInt(DatabaseManager.CurrentLevelKey);
        currentVehicle = Prefs.GetInt(DatabaseManager.CurrentVehicleKey);
        foreach (var animal in animals)
            if (animal?.GetComponent<PathFollower>() is { } follower) follower.Enabled = false;
        camEndPos?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (GameManager.instance is not { IsDestroyed: false } manager)
        {
            Log.Warning("This level was loaded without a level manager; nothing is spawned.", SceneObject);
            return;
        }
        manager.IsEnviormentLoaded = true;
        manager.ObjectsToInstanciate(this);
        manager.StartCutSceneBool = true;
        manager.StartingCutSceneFn();
    }

    /// <summary>For level authors: logs a line per set-up problem (a camera or a vehicle below the level, a parking point left showing).</summary>
    public void CheckOK()
    {
        var name = SceneObject.Name;
        if (AnyChildHas<Camera>()) Log.Warning(name + ": has a camera component", SceneObject);
        if (AnyChildHas<OffroadCarController>()) Log.Warning(name + ": has a truck", SceneObject);
        if (parkingPoint is { ActiveSelf: true }) Log.Warning(name + ":'s parking point is not disabled", SceneObject);
    }

    bool AnyChildHas<T>() where T : class
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive: true) is not null) return true;
        return false;
    }
}
