using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Plays levels one after another with the <see cref="Autopilot"/>, as the frame loop of a running game:
/// for each level it stores the mode, level and vehicle as the menus would, loads the mode's gameplay
/// scene, runs frames until the level is decided and its result screen shows, and hands back the outcome.
/// Boot's services are started first when they are not running.
/// </summary>
public sealed class AutoplayRunner
{
    /// <summary>Longest a level may take, in seconds of game time, before it counts as failed.</summary>
    public const float LevelLimitSeconds = 20f * 60f;

    /// <summary>Seconds without a level manager taking up the level before it counts as failed.</summary>
    const float StartLimitSeconds = 30f;

    readonly Runtime _runtime;

    public AutoplayRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>The levels a plan names: "all" (every built level of every mode, in order), "M" (every built level of mode M) or "M:L" (one level).</summary>
    public static List<(int Mode, int Level)> Levels(string plan)
    {
        var list = new List<(int, int)>();
        if (plan == "all")
        {
            for (var mode = 0; mode < LevelCatalog.ModeCount; mode++)
                foreach (var level in LevelCatalog.BuiltLevels(mode)) list.Add((mode, level));
            return list;
        }
        if (TryParseMode(plan, out var whole))
        {
            foreach (var level in LevelCatalog.BuiltLevels(whole)) list.Add((whole, level));
            return list;
        }
        if (!TryParseLevel(plan, out var m, out var l)) throw new FormatException($"--autoplay takes all, MODE or MODE:LEVEL (like 0:2), not '{plan}'.");
        list.Add((m, l));
        return list;
    }

    /// <summary>"M" with a mode 0–2.</summary>
    public static bool TryParseMode(string text, out int mode) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out mode) && mode is >= 0 and < LevelCatalog.ModeCount;

    /// <summary>"M:L" with a mode 0–2 and a level 0–19.</summary>
    public static bool TryParseLevel(string text, out int mode, out int level)
    {
        mode = level = -1;
        var parts = text.Split(':');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out mode) && mode is >= 0 and < LevelCatalog.ModeCount
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 0 and < LevelCatalog.LevelsPerMode;
    }

    /// <summary>The line a check prints for a level.</summary>
    public static string Line(AutopilotResult r) =>
        $"mode={r.Mode} level={r.Level} vehicle={r.Vehicle} outcome={(r.Completed ? "complete" : "failed")} seconds={r.Seconds} limit={r.Limit} left={r.Left * 100f:0}% coins={(r.Coins >= 0 ? "+" : "")}{r.Coins}";

    /// <summary>
    /// Stores the mode, level and vehicle as the menus would and loads the mode's gameplay scene, with the
    /// autopilot ready to take the level up once it starts; null when the level is not built. The caller
    /// runs the frames.
    /// </summary>
    public Autopilot? Begin(int mode, int level, int vehicle)
    {
        if (DatabaseManager.instance is not { IsDestroyed: false }) _runtime.Scenes.Load("Boot");
        var pilot = Pilot();
        var progress = DatabaseManager.instance!;
        progress.SetCurrentMode(mode);
        progress.SetCurrentLevel(level);
        progress.SetCurrentVehicle(vehicle);
        if (!LevelCatalog.IsBuilt(mode, level))
        {
            Log.Error($"Level {level + 1} of mode {mode} is not built.");
            return null;
        }
        _runtime.Scenes.Load(LevelCatalog.GameplayScene(mode));
        return pilot;
    }

    /// <summary>Plays one level to its result screen; a level that does not start or never ends counts as failed.</summary>
    public AutopilotResult Play(int mode, int level, int vehicle)
    {
        var failed = new AutopilotResult(mode, level, vehicle, false, 0, 0);
        if (Begin(mode, level, vehicle) is not { } pilot) return failed;
        var coinsBefore = DatabaseManager.instance!.coins;

        var started = _runtime.Clock.GameTime;
        while (!_runtime.QuitRequested && !_runtime.Backend.CloseRequested)
        {
            if (pilot.Result is { } result && pilot.ResultScreenShown) return result with { Vehicle = pilot.Level?.currentVehicle ?? vehicle };
            var elapsed = _runtime.Clock.GameTime - started;
            if (elapsed > LevelLimitSeconds || (pilot.Level?.levelInfo is null && elapsed > StartLimitSeconds))
            {
                Log.Error($"Level {level + 1} of mode {mode} did not come to an end in {elapsed:0} s.");
                break;
            }
            // On a fresh data folder the ad network's consent form comes up (play waits under it): answer it for the player.
            ConsentForm.Shown?.Consent();
            _runtime.Frame();
        }
        return pilot.Result ?? failed with { Coins = (DatabaseManager.instance?.coins ?? coinsBefore) - coinsBefore };
    }

    Autopilot Pilot()
    {
        foreach (var existing in Find.All<Autopilot>())
            if (!existing.IsDestroyed) return existing;
        var holder = new SceneObject("Autopilot");
        holder.MarkPersistent();
        return holder.AddComponent<Autopilot>();
    }
}
