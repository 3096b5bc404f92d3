using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Analytics;

namespace Ridgehaul.Game.Services;

/// <summary>
/// The game's analytics events: a progression event when a level starts, is completed or is failed (named
/// "LevelNo" and the level's zero-based index, with the mode it is played in), and two design events. The
/// first one in the loaded scenes is the instance and receives the level manager's events; a later one
/// removes its object.
/// </summary>
public sealed class GameAnalyticsController : IDFAConsentStatusController, ILevelAnalytics
{
    static readonly RuntimeLocal<GameAnalyticsController> Current = new();

    public static new GameAnalyticsController? instance
    {
        get
        {
            if (Current.Value is { IsDestroyed: false } known) return known;
            if (Runtime.Current is null) return null;
            return Current.Value = Find.First<GameAnalyticsController>();
        }
    }

    protected override void Awake()
    {
        if (Current.Value is { IsDestroyed: false } other && other != this)
        {
            SceneObject.Destroy();
            return;
        }
        base.Awake();
        Current.Value = this;
        // A receiver its owner registered already (a test's recorder) stays in place.
        LevelServices.Analytics ??= this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Current.Value == this) Current.Value = null;
        if (LevelServices.Analytics == this) LevelServices.Analytics = null;
    }

    public void LevelStartEvent(int levelNo) => Progression(GAProgressionStatus.Start, levelNo);
    public void LevelCompleteEvent(int levelNo) => Progression(GAProgressionStatus.Complete, levelNo);
    public void LevelFailEvent(int levelNo) => Progression(GAProgressionStatus.Fail, levelNo);

    public static string ProgressionName(int levelNo) => "LevelNo" + levelNo.ToString(CultureInfo.InvariantCulture);

    static void Progression(GAProgressionStatus status, int levelNo) =>
        GameAnalytics.NewProgressionEvent(status, ProgressionName(levelNo), DatabaseManager.instance?.GetCurrentMode());

    public void UnlockOneWeaponOrVehicleOrPlayer(int completedLevelCount, int currentCoins, int playerNo)
    {
        var name = "playerpurchaselevel:" + completedLevelCount.ToString(CultureInfo.InvariantCulture)
            + ":coins:" + currentCoins.ToString(CultureInfo.InvariantCulture);
        try
        {
            GameAnalytics.NewDesignEvent(name, playerNo);
        }
        catch (Exception e)
        {
            LogExtensions.LogError(e.Message, true);
            throw;
        }
    }

    public void ShowCustomEvent() => GameAnalytics.NewDesignEvent("world1:kill:robot:laser", 0);
}
