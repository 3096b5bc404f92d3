using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The level manager of a gameplay scene: the level's screens, the spawned vehicle, the timer, hazards,
/// cut-scenes and the end of the level; reached through <see cref="instance"/> while its scene is loaded.
/// This first cut holds what the driving components report into; the level sequence is added with level play.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    static readonly RuntimeLocal<GameManager> Instance = new();

    /// <summary>The live level manager; set when one is created.</summary>
    public static GameManager? instance => Instance.Value;

    public SceneObject? MudPanel;
    public Image? parkingFillBar;
    public LevelInfo? levelInfo;
    public SceneObject? vehicleObj;
    public M_CarController? carController;
    public bool isGameOver;

    /// <summary>Coins picked up in this level (reports from the vehicle).</summary>
    public int coinsPicked;

    /// <summary>Mud reports: true between SetHighMud and SetLowMud.</summary>
    public bool inHighMud;

    protected override void Awake() => Instance.Value = this;

    public void CoinPick() => coinsPicked++;

    public void MissionComplete()
    {
        if (isGameOver) return;
        isGameOver = true;
        Log.Info("Mission complete.");
    }

    public void WaterEnter() => Log.Info("The vehicle entered water.");
    public void MoatEnter() => Log.Info("The vehicle entered marshland.");
    public void SetHighMud() => inHighMud = true;
    public void SetLowMud() => inHighMud = false;
    public void TruckParked(bool isloading) => Log.Info(isloading ? "Parked at the pick-up stop." : "Parked at the destination.");
}

/// <summary>The per-level data of an environment scene (spawn points, time, reward, objective, passengers).</summary>
public sealed class LevelInfo : Behaviour
{
    public int levelTime;
    public int levelReward;
    public int envNo;
    public string objective = "";
    public Transform? truckStartPos;
    public Transform? ResetPos;
    public Transform? truckCutsecenePos;
    public Transform? truckEndPos;
    public Transform? camStartPos;
    public Transform? camEndPos;
    public Transform[] animalLoadingPos = [];
    public Transform[] animalUnloadingPos = [];
    public Transform[] animalEndPos = [];
    public SceneObject[] animals = [];
    public SceneObject? LevelCompleteParticles;
    public int currentLevel, currentVehicle, currentMode;
    public SceneObject? StartingCsCam;
    public SceneObject? DriverCs;
    public SceneObject? TruckEndPos_latest;
    public bool isRainy;
    public bool isColdWeather;
    public SceneObject? CheckPoint;
    public SceneObject? parkingPoint;
}
