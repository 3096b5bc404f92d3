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
public sealed class NoInternetShot : ScreenShotFixture
{
    public float playSeconds = 2f;

    double _levelSince = -1;
    bool _loaded, _cut;

    public NoInternetShot()
    {
        settleSeconds = 1f;
        giveUpSeconds = 40f;
    }

    protected override string LogName => "No-internet shot";
    protected override string Screen => "the screen";

    protected override string? StepTowards(double now)
    {
        if (!_loaded && Runtime.Scenes.GetSceneByName(LevelCatalog.MainMenu) is not null)
        {
            _loaded = true;
            Runtime.Preferences.SetInt(DatabaseManager.ModeKey, 0);
            Runtime.Preferences.SetInt(DatabaseManager.CurrentLevelKey, 0);
            Runtime.Scenes.Load(LevelCatalog.GamePlay);
            return null;
        }
        if (_levelSince < 0 && GameManager.instance is { levelInfo: not null }) _levelSince = now;
        if (!_cut && _levelSince >= 0 && now - _levelSince >= playSeconds)
        {
            _cut = true;
            Runtime.Network = new ManualNetworkStatus(false);
            Log.Info("No-internet shot: the network is reported gone.");
        }
        return ContinuesInternetConnectivityController.instance?.internetConnectivityCanvas is { ActiveInHierarchy: true }
            ? $" (time scale {Time.timeScale})"
            : null;
    }
}
