using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Plays into every built level from Boot and saves its opening view: once the main menu is up it stores the
/// mode and level as the menus would, loads the mode's gameplay scene, waits for the level's opening view and
/// saves the frame as <see cref="folder"/>/M_LevelN.png; after the last level it lays them out as thumbnails in
/// one picture, a row of ten for each half of a mode (<see cref="SheetName"/>), and quits.
/// Logs "Opening sheet: …" lines.
/// </summary>
public sealed class OpeningSheet : Behaviour
{
    public const string SheetName = "levels-contact-sheet.png";
    public const int Columns = 10, ThumbWidth = 256, ThumbHeight = 144;

    public string folder = "";

    /// <summary>Real seconds after the level has come up before its opening view is saved.</summary>
    public float settleSeconds = 1.2f;
    public float giveUpSeconds = 60f;

    readonly List<(int Mode, int Level)> _levels = [];
    readonly List<string> _shots = [];
    int _next;
    double _since, _upSince = -1;
    bool _loading, _saving;

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Start()
    {
        for (var mode = 0; mode < LevelCatalog.ModeCount; mode++)
            foreach (var level in LevelCatalog.BuiltLevels(mode)) _levels.Add((mode, level));
        Runtime.Display.ScreenshotSaved += (path, failure) =>
        {
            _saving = false;
            if (failure is null) _shots.Add(path);
            else Log.Warning($"Opening sheet: {path} was not saved: {failure}");
        };
        _since = Runtime.Clock.RealTime;
    }

    protected override void Update()
    {
        var now = Runtime.Clock.RealTime;
        if (_saving) return;
        if (now - _since > giveUpSeconds)
        {
            Log.Warning($"Opening sheet: level {_next} did not come up within {giveUpSeconds} s.");
            Application.Quit();
            return;
        }
        if (_next >= _levels.Count)
        {
            Compose();
            Application.Quit();
            return;
        }
        var (mode, level) = _levels[_next];
        if (!_loading)
        {
            if (DatabaseManager.instance is not { } progress) return;
            if (_next == 0 && SceneManager.GetActiveScene().Name != LevelCatalog.MainMenu) return;
            progress.SetCurrentMode(mode);
            progress.SetCurrentLevel(level);
            SceneManager.LoadScene(LevelCatalog.GameplayScene(mode));
            _loading = true;
            _upSince = -1;
            return;
        }
        if (GameManager.instance is not { levelInfo: not null } gm || gm.currentLevel != level || gm.currentMode != mode) return;
        if (_upSince < 0) _upSince = now;
        if (now - _upSince < settleSeconds) return;
        Runtime.Display.RequestScreenshot(Path.Combine(folder, LevelCatalog.EnvironmentScene(mode, level) + ".png"));
        _saving = true;
        _loading = false;
        _next++;
        _since = now;
    }

    /// <summary>Each shot shrunk by averaging into its cell: a mode's twenty levels fill two rows of ten.</summary>
    void Compose()
    {
        var sheet = new ContactSheet(Columns, (_levels.Count + Columns - 1) / Columns, ThumbWidth, ThumbHeight);
        for (var i = 0; i < _shots.Count; i++) sheet.Put(i, ImageDecoder.Read(_shots[i]));
        var path = Path.Combine(folder, SheetName);
        var failure = sheet.TryWrite(path);
        Log.Info(failure is null ? $"Opening sheet: {_shots.Count} of {_levels.Count} levels in {path}." : $"Opening sheet: {path} was not written: {failure}");
    }
}
