using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Services;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Brings the no-internet screen up in a real run started from Boot: once the main menu is up it starts
/// level 1, lets it play a moment, then reports the network as gone and quits a moment after the
/// connectivity watch has put its screen up, so the screenshot of the last frame shows it. Logs
/// "No-internet shot: …" lines.
/// </summary>
public sealed class NoInternetShot : Behaviour
{
    public float playSeconds = 2f;
    public float settleSeconds = 1f;
    public float giveUpSeconds = 40f;

    double _started, _levelSince = -1, _shownSince = -1;
    bool _loaded, _cut;

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Start() => _started = Runtime.Clock.RealTime;

    protected override void Update()
    {
        var now = Runtime.Clock.RealTime;
        if (_shownSince >= 0)
        {
            if (now - _shownSince >= settleSeconds) Application.Quit();
            return;
        }
        if (now - _started > giveUpSeconds)
        {
            Log.Warning($"No-internet shot: the screen did not come up within {giveUpSeconds} s.");
            Application.Quit();
            return;
        }
        if (!_loaded && Runtime.Scenes.GetSceneByName(LevelCatalog.MainMenu) is not null)
        {
            _loaded = true;
            Runtime.Preferences.SetInt(DatabaseManager.ModeKey, 0);
            Runtime.Preferences.SetInt(DatabaseManager.CurrentLevelKey, 0);
            Runtime.Scenes.Load(LevelCatalog.GamePlay);
            return;
        }
        if (_levelSince < 0 && GameManager.instance is { levelInfo: not null }) _levelSince = now;
        if (!_cut && _levelSince >= 0 && now - _levelSince >= playSeconds)
        {
            _cut = true;
            Runtime.Network = new ManualNetworkStatus(false);
            Log.Info("No-internet shot: the network is reported gone.");
        }
        if (ContinuesInternetConnectivityController.instance?.internetConnectivityCanvas is { ActiveInHierarchy: true })
        {
            _shownSince = now;
            Log.Info($"No-internet shot: the screen is up (time scale {Time.timeScale}).");
        }
    }
}
