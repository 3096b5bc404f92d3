using System.Collections;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The level manager of a gameplay scene: the level's screens, the spawned vehicle, the timer, hazards,
/// cut-scenes and the end of the level; reached through <see cref="instance"/> while its scene is loaded.
/// <para>
/// A level runs: created → the environment scene "&lt;mode&gt;_Level&lt;level&gt;" loads on top under the
/// loading overlay → its <see cref="LevelInfo"/> hands itself over (<see cref="ObjectsToInstanciate"/>): the
/// vehicle is spawned and the timer starts → 3 s opening view → objective typed out → the player presses
/// start (<see cref="StartGame"/>) and drives → completion or failure (GameManager.Outcome.cs) with the
/// hazards and cut-scenes on the way (GameManager.Hazards.cs).
/// </para>
/// Listens to: the environment's LevelInfo, the vehicle's reports, the screens' buttons, the application
/// pause (focus lost while driving pauses the level). Raises: level progression events through
/// <see cref="LevelServices"/>.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string VehicleResourcesFolder = "TruckPlayer/";
    public const string LevelText = "LEVEL ";

    /// <summary>Seconds of the opening view before the objective shows.</summary>
    public const float OpeningViewSeconds = 3f;

    static readonly RuntimeLocal<GameManager> Instance = new();
    static readonly WaitForSeconds BeforeTyping = new(0.5f);
    static readonly WaitForSeconds OpeningView = new(OpeningViewSeconds);

    /// <summary>The live level manager; set when one is created, kept until the next one.</summary>
    public static GameManager? instance => Instance.Value;

    // ----- scene-configured screens, effects and data -------------------------------------------

    /// <summary>One entry per level of a mode; only the count is used (the last level's Next goes to the menu).</summary>
    public string[] levelsName = [];

    /// <summary>Vehicle template names under "TruckPlayer/", indexed by the current vehicle.</summary>
    public string[] playersNames = [];

    public SceneObject? pausePanel;
    public SceneObject? doorButton;
    public SceneObject? gameplayPanel;
    public SceneObject? BlackPanel;
    public SceneObject? missionCompletePanel;

    /// <summary>The rating dialog, offered on the level-complete screen (stars first; four or five lead to the store page).</summary>
    public SceneObject? rateUsPanel;
    public SceneObject? missionFailPanel;
    public SceneObject? objectivePanel;

    /// <summary>The loading screen (with a <see cref="SceneLoader"/>) that takes the player out of the level.</summary>
    public SceneObject? loadingPanel;

    public SceneObject? blackScreen;
    public SceneObject? nightPanel;
    public SceneObject? nextButton;
    public SceneObject? confettiObj;
    public SceneObject? waterSplash;
    public SceneObject? moatSplash;
    public SceneObject? dayLight;

    /// <summary>The shared tyre material; its colour's alpha is the mud on the tyres.</summary>
    public Material? MudTyre;

    /// <summary>The mud overlay of the driving screen (shown and hidden by the vehicle).</summary>
    public SceneObject? MudPanel;

    public SceneObject? CoonfetParticles;
    public bool IsEnviormentLoaded;
    public bool StartCutSceneBool;
    public SceneObject? vehicleObj;
    public SceneObject? levelFlareImage;
    public Vector2 waterOffset;

    /// <summary>The vehicle's velocity while the level is paused.</summary>
    public Vector3 velocity;

    public LevelInfo? levelInfo;

    /// <summary>The gameplay camera; its object is the camera that follows the vehicle.</summary>
    public VehicleCamera? followCamera;

    /// <summary>The orbit round the vehicle behind the complete and failed screens.</summary>
    public ResultOrbit? resultOrbit;

    public OffroadCarController? offroadCarController;
    public VehicleInputManager? vehicleInputManager;
    public M_CarController? carController;
    public Material[] waterMat = [];
    public Material? skyboxDay;
    public SceneObject? rainObj;

    /// <summary>The route line; without a target of its own it shows the way to the end of the level's route.</summary>
    public NavMeshPathDraw? navMeshPathDraw;

    public Text? timerText;
    public Text? coinsTextGameplay;
    public Text? coinsTextGameover;
    public Text? levelCompleteRewardText;
    public Text? coinsTextGameComplete;
    public Text? failReasonText;
    public Text? writeText;
    public Text? failText;
    public Image? parkingFillBar;
    public Button? tripleRewardButton;
    public Button? coinRewardButton;
    public Button? SkipButton;
    public SceneObject? LevelUpPanel;

    /// <summary>The driving controls with their input manager; starts inactive, shown once the vehicle exists.</summary>
    public SceneObject? VehicleInputManager;

    /// <summary>The level number shown: current level + 1.</summary>
    public int _levelNo;

    public Text? levelNo;
    public int currentLevel;
    public int currentVehicle;
    public int currentMode;
    public int startCoins;
    public int startTime;
    public int levelReward;
    public int timeLeft;

    /// <summary>The passenger whose boarding walk runs; <see cref="j"/> is the next seat to fill.</summary>
    public int i;

    /// <summary>The boarding path's waypoint at which the next passenger sets off.</summary>
    public int eventNo;

    public int j;
    public bool isGameOver;
    public Routine? timerCoroutine;
    public Routine? writeTextCoroutine;

    /// <summary>The overlay whose loader brings in the environment scene.</summary>
    public SceneLoader? SceneLoaderObj;

    public int levelsUnlocked;
    public Template? vehicle;

    /// <summary>Game time from which the next vehicle reset is allowed.</summary>
    public float resetTime = 3f;

    /// <summary>Coins picked up in this level (reports from the vehicle).</summary>
    public int coinsPicked;

    /// <summary>Mud reports: true between SetHighMud and SetLowMud.</summary>
    public bool inHighMud;

    // ----- state ------------------------------------------------------------------------------

    /// <summary>Whether the pause screen is up.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the level was won (false while running and after a failure).</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The player is driving: the level runs, the driving screen shows, nothing covers it.</summary>
    public bool IsDriving =>
        levelInfo is not null && !isGameOver && !IsPaused && !_leaving
        && gameplayPanel is { ActiveInHierarchy: true } && vehicleObj is { ActiveInHierarchy: true };

    static SoundManager? Sound => SoundManager.instance is { IsDestroyed: false } s ? s : null;

    /// <summary>The progress store; a gameplay scene started on its own creates one.</summary>
    static DatabaseManager Progress
    {
        get
        {
            if (DatabaseManager.instance is { IsDestroyed: false } db) return db;
            Log.Warning("No progress store is running (the game did not start from Boot); creating one.");
            return new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();
        }
    }

    Rigidbody? VehicleBody => vehicleObj?.GetComponent<Rigidbody>();

    // ----- start-up ---------------------------------------------------------------------------

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        Instance.Value = this;
        Time.timeScale = 1f;
        if (MudTyre is not null) MudTyre.color = MudTyre.color.WithAlpha(0f);
        if (Sound?.bgAudioSource is { } music) music.volume = 1f;
        doorButton?.SetActive(false);
        Screen.sleepTimeout = -1;
        ApplySky();

        var progress = Progress;
        currentLevel = progress.GetCurrentLevel();
        currentVehicle = progress.GetCurrentVehicle();
        currentMode = progress.GetCurrentMode();
        Sound?.ChangeBGMusic(Sound.MusicForMode(currentMode));
        levelsUnlocked = progress.GetModeLevelsUnlocked(currentMode);

        var environment = LevelCatalog.EnvironmentScene(currentMode, currentLevel);
        if (!Runtime.Scenes.Exists(environment))
        {
            // A stored level that is not built (older progress, a removed level): back to the menu rather
            // than a loading screen that never ends.
            Log.Error($"Level {currentLevel + 1} of mode {currentMode} is not built (no scene '{environment}'); going back to the menu.");
            Leave(LevelCatalog.MainMenu, click: false);
            return;
        }
        if (SceneLoaderObj is null)
        {
            Log.Error("The level manager has no environment loader; the level cannot load.", SceneObject);
            return;
        }
        SceneLoaderObj.sceneName_s = environment;
        SceneLoaderObj.SceneObject.SetActive(true);
        SceneLoaderObj.LoadScene(environment, LoadSceneMode.Additive);
    }

    /// <summary>The day sky: the scene's sky takes the colour of <see cref="skyboxDay"/>.</summary>
    void ApplySky()
    {
        if (skyboxDay is null) return;
        foreach (var settings in Find.All<RenderSettings>()) settings.skyTop = skyboxDay.color;
    }

    /// <summary>
    /// Called by the environment's LevelInfo on its first frame: spawns the vehicle at the start, wires the
    /// camera and the controls, shows the level number and balance, and starts the timer.
    /// </summary>
    public void ObjectsToInstanciate(LevelInfo _levelInfo)
    {
        levelInfo = _levelInfo;
        vehicle = LoadVehicleTemplate();
        if (vehicle is null)
        {
            Leave(LevelCatalog.MainMenu, click: false);
            return;
        }
        var start = levelInfo.truckStartPos;
        vehicleObj = vehicle.Instantiate(start?.Position ?? Vector3.Zero, start?.Rotation ?? Quaternion.Identity);
        vehicleObj.SetActive(true);
        offroadCarController = vehicleObj.GetComponent<OffroadCarController>();
        if (offroadCarController is not null) offroadCarController.Enabled = true;
        FollowVehicle(offroadCarController);
        carController = vehicleObj.GetComponent<M_CarController>();

        _levelNo = currentLevel + 1;
        if (levelNo is not null) levelNo.text = LevelText + _levelNo;
        var coins = Progress.coins;
        ShowCoins(coinsTextGameplay, coins);
        startCoins = coins;

        timeLeft = levelInfo.levelTime;
        timerCoroutine = StartRoutine(TimerCoroutine());
        startTime = (int)Time.time;
        _countedUntil = startTime;

        gameplayPanel?.SetActive(false);
        if (parkingFillBar is not null) parkingFillBar.fillAmount = 0f;
        GuideToFirstTarget();
        VehicleInputManager?.SetActive(true);
        SendGameAnalyticsEvent(1);
        rainObj?.SetActive(levelInfo.isRainy);
    }

    /// <summary>The chosen vehicle's template; an index out of range or a missing template falls back to the first vehicle.</summary>
    Template? LoadVehicleTemplate()
    {
        if (playersNames.Length == 0)
        {
            Log.Error("The level manager lists no vehicles (playersNames is empty).", SceneObject);
            return null;
        }
        if (currentVehicle < 0 || currentVehicle >= playersNames.Length)
        {
            Log.Warning($"Vehicle {currentVehicle} does not exist; driving vehicle 0.");
            currentVehicle = 0;
        }
        var template = Resources.Load<Template>(VehicleResourcesFolder + playersNames[currentVehicle]);
        if (template is null && currentVehicle != 0)
        {
            Log.Warning($"Vehicle {currentVehicle} ('{playersNames[currentVehicle]}') has no template; driving vehicle 0.");
            currentVehicle = 0;
            template = Resources.Load<Template>(VehicleResourcesFolder + playersNames[0]);
        }
        if (template is null) Log.Error($"No vehicle template '{VehicleResourcesFolder}{playersNames[currentVehicle]}'; the level cannot start.");
        return template;
    }

    /// <summary>Starts the opening view once the environment has asked for it.</summary>
    public void StartingCutSceneFn()
    {
        if (StartCutSceneBool) StartRoutine(startingCs());
    }

    IEnumerator startingCs()
    {
        if (levelInfo?.StartingCsCam is { } intro) ShowView(intro);
        else FollowCameraObject?.SetActive(false);
        yield return OpeningView;
        if (followCamera is { IsDestroyed: false } chase) chase.Snap();
        ResumeFollowing();
        levelInfo?.StartingCsCam?.SetActive(false);
        objectivePanel?.SetActive(true);
        writeTextCoroutine = StartRoutine(WriteTextCoroutine(levelInfo?.objective ?? ""));
    }

    /// <summary>Types the objective out, a character every two frames after half a second.</summary>
    public IEnumerator WriteTextCoroutine(string str)
    {
        if (writeText is null) yield break;
        writeText.text = "";
        yield return BeforeTyping;
        foreach (var c in str)
        {
            writeText.text += c;
            yield return null;
            yield return null;
        }
    }

    /// <summary>The objective screen's start button: the driving screen comes up.</summary>
    public void StartGame()
    {
        objectivePanel?.SetActive(false);
        gameplayPanel?.SetActive(true);
        StopRoutine(writeTextCoroutine);
        Sound?.PlayOneShotClip(Sound.journeystart);
    }

    /// <summary>Level progression event for the current level: 1 start, 2 complete, 3 fail.</summary>
    public void SendGameAnalyticsEvent(int gAProgressionStatus) => LevelServices.Progression(gAProgressionStatus, currentLevel);

    protected override void Update()
    {
        ScrollWater();
        TrackRouteProgress();
        ReadActions();
    }

    /// <summary>The keyboard and pad shortcuts of the screens: Pause pauses and resumes, Door opens the door, Reset rights the vehicle.</summary>
    void ReadActions()
    {
        var actions = ActionMap.Current;
        if (actions.Pressed(ActionMap.Pause))
        {
            if (IsPaused) Resume();
            else if (IsDriving) Pause();
        }
        if (actions.Pressed(ActionMap.Door) && doorButton is { ActiveInHierarchy: true }) CutScene();
        if (actions.Pressed(ActionMap.Reset)) ResetCar();
    }

    /// <summary>Focus lost or window minimised while driving: the level pauses behind the pause screen.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsDriving) Pause();
    }

    static void ShowCoins(Text? text, int coins)
    {
        if (text is not null) text.text = coins.ToString();
    }
}
