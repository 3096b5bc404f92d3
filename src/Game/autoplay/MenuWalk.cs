using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Walks a fresh player through the real menu with real clicks: from Boot (answering its consent panel
/// with I AGREE, and the ad network's consent form when it comes up) to the main menu, the privacy policy, PLAY, the showroom (next, previous, select), mode 0 and level 1; the autopilot then plays the
/// level, HOME goes back to the menu, and the level grid, reached again the same way, must show level 1
/// completed and level 2 to play. Each press waits for its button to be on screen, pressable, still and on
/// top, moves the <see cref="MenuPointer"/> to its centre and clicks there, then waits for the press to take
/// effect; every wait has a frame limit. One line per step: "step N: what ... ok" or "... FAILED: why".
/// Runs the frame loop itself, in the window or headless.
/// </summary>
public sealed class MenuWalk
{
    /// <summary>Frames a button may take to come up, or a press to show its effect (10 s at 60 frames a second).</summary>
    public const int StepFrames = WalkHands.StepFrames;

    /// <summary>Frames a scene may take to load behind its loading screen.</summary>
    public const int LoadFrames = 1800;

    /// <summary>Frames the autopilot may take for the level (its game-time limit at 60 frames a second).</summary>
    public const int LevelFrames = (int)(AutoplayRunner.LevelLimitSeconds * 60f);

    /// <summary>The mode and the level (0-based) the walk plays.</summary>
    public const int Mode = 0, Level = 0;

    readonly Runtime _runtime;
    readonly TextWriter _output;
    readonly WalkHands _hands;
    Autopilot? _pilot;

    public MenuWalk(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _output = output;
        _hands = new WalkHands(runtime) { CloseAdsInTheWay = true };   // with a server, ads come up between the screens
    }

    /// <summary>The steps in order: what each does, and the step itself (it may hand back a detail for its line).</summary>
    IReadOnlyList<(string What, Func<string?> Run)> Steps() =>
    [
        ("boot to the consent panel", Boot),
        ("agree on the consent panel", AnswerConsent),
        ("the main menu comes up", ReachMenu),
        ("accept the privacy policy", AcceptPolicy),
        ("press PLAY", PressPlay),
        ("show the next vehicle", () => Browse(MenuPaths.NextVehicle, +1)),
        ("show the previous vehicle", () => Browse(MenuPaths.PreviousVehicle, -1)),
        ("select the vehicle", SelectVehicle),
        ($"pick mode {Mode}", PickMode),
        ($"press level {Level + 1}", PressLevel),
        ($"the gameplay scene loads level {Level + 1}", LoadLevel),
        ($"the autopilot drives level {Level + 1} to completion", DriveLevel),
        ("press HOME on the complete screen", PressHome),
        ("press PLAY again", PressPlay),
        ("select the vehicle again", SelectVehicle),
        ($"pick mode {Mode} again", PickMode),
        ($"level {Level + 1} reads \"{LevelSelection.CompletedText}\" and level {Level + 2} \"{LevelSelection.PlayText}\"", CheckGrid),
    ];

    /// <summary>Runs the steps until one fails; true when all of them worked.</summary>
    public bool Run()
    {
        var steps = Steps();
        for (var i = 0; i < steps.Count; i++)
        {
            var (what, run) = steps[i];
            var ok = _hands.TryStep(run, $"the menu walk at step {i + 1}", out var detail, out var why);
            var line = ok ? detail is null ? "ok" : $"ok ({detail})" : "FAILED: " + why;
            _output.WriteLine($"step {i + 1}: {what} ... {line}");
            _output.Flush();
            if (!ok)
            {
                _output.WriteLine($"menu: stopped at step {i + 1} of {steps.Count}");
                return false;
            }
        }
        _output.WriteLine($"menu: all {steps.Count} steps ok");
        return true;
    }

    /// <summary>What stands in the way of a fresh walk in this progress (a privacy policy accepted, levels completed), or null.</summary>
    public static string? Progress(PreferenceStore prefs)
    {
        var found = new List<string>();
        if (prefs.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) != 0) found.Add("the consent panel is answered");
        if (prefs.HasKey(MainMenu.PrivacyPolicyKey)) found.Add("the privacy policy is accepted");
        var completed = prefs.GetInt(DatabaseManager.ModeLevelsUnlockedKey(Mode));
        if (completed > 0) found.Add($"{completed} level{(completed == 1 ? "" : "s")} of mode {Mode} {(completed == 1 ? "is" : "are")} completed");
        return found.Count == 0 ? null : string.Join(", ", found);
    }

    // ----- the steps ----------------------------------------------------------------------------

    string? Boot()
    {
        _runtime.Scenes.Load(MenuPaths.BootScene);
        if (_runtime.Scenes.GetSceneByName(MenuPaths.BootScene) is null && !InMenu())
            throw new MenuStepFailed($"the scene '{MenuPaths.BootScene}' could not be started (see the log)");
        WaitFor(() => MenuSight.Shown(MenuPaths.ConsentPanel), StepFrames,
            () => InMenu()
                ? "the main menu came up without asking for consent"
                : MenuSight.Object(MenuPaths.ConsentPanel) is null
                    ? MenuSight.Missing(_runtime, MenuPaths.ConsentPanel)
                    : $"the consent panel did not show on a fresh data folder ({MenuSight.Hidden(MenuSight.Object(MenuPaths.ConsentPanel)!)})");
        return null;
    }

    string? AnswerConsent()
    {
        // The ad network's own consent form sits above everything while it is up: answer it first.
        WaitForNetworkConsent();
        var form = AnswerNetworkConsent();
        Click(MenuPaths.ConsentAgree,
            () => !MenuSight.Shown(MenuPaths.ConsentPanel)
                  && _runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) == 1
                  && _runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.ConsentValueKey) == 1,
            "the consent panel closed and the agreement was stored");
        return form ?? AnswerNetworkConsent();
    }

    /// <summary>
    /// Waits until the ad network's consent question, asked by Boot from its first frame, is settled: its
    /// form is up, or ads may be requested without it. The consent layer answers on its own threads, so this
    /// waits in real time as well as frames.
    /// </summary>
    void WaitForNetworkConsent()
    {
        var clock = Stopwatch.StartNew();
        while (ConsentForm.Shown is null && !ConsentInformation.CanRequestAds())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new MenuStepFailed("the ad network's consent question did not settle, after 20 s");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Presses the consent button of the ad network's form when the form is up; says so, or null.</summary>
    string? AnswerNetworkConsent()
    {
        if (ConsentForm.Shown?.consentButton is not { } button) return null;
        Click(button.SceneObject.Path, () => ConsentForm.Shown is null, "the network's consent form closed");
        return "the network's consent form answered too";
    }

    string? ReachMenu()
    {
        string? form = null;
        WaitFor(() =>
            {
                form ??= AnswerNetworkConsent();
                return InMenu() && MenuSight.Shown(MenuPaths.MainPanel);
            }, LoadFrames,
            () => $"the main menu did not come up (loaded scenes: {MenuSight.Scenes(_runtime)})");
        return form;
    }

    string? AcceptPolicy()
    {
        WaitFor(() => MenuSight.Shown(MenuPaths.PolicyPanel), StepFrames,
            () => MenuSight.Object(MenuPaths.PolicyPanel) is null
                ? MenuSight.Missing(_runtime, MenuPaths.PolicyPanel)
                : $"the privacy panel did not show on a fresh data folder ({MenuSight.Hidden(MenuSight.Object(MenuPaths.PolicyPanel)!)})");
        Click(MenuPaths.PolicyAccept, () => !MenuSight.Shown(MenuPaths.PolicyPanel) && _runtime.Preferences.HasKey(MainMenu.PrivacyPolicyKey),
            "the privacy panel closed and the acceptance was stored");
        return _hands.AllowReminders();
    }

    string? PressPlay()
    {
        Click(MenuPaths.Play, () => MenuSight.Shown(MenuPaths.VehicleSelection), "the showroom came up");
        return null;
    }

    string? Browse(string button, int step)
    {
        var before = Showroom().currentVehicle;
        Click(button, () => Showroom().currentVehicle == before + step, $"the showroom moved on to vehicle {before + step}");
        return $"vehicle {Showroom().currentVehicle}";
    }

    string? SelectVehicle()
    {
        var shown = Showroom().currentVehicle;
        Click(MenuPaths.SelectVehicle,
            () => MenuSight.Shown(MenuPaths.ModeSelection) && _runtime.Preferences.GetInt(DatabaseManager.CurrentVehicleKey) == shown,
            $"mode selection came up with vehicle {shown} stored as the current one");
        return $"vehicle {shown}";
    }

    string? PickMode()
    {
        Click(MenuPaths.ModeGo(Mode),
            () => MenuSight.Shown(MenuPaths.LevelSelection) && _runtime.Preferences.GetInt(DatabaseManager.ModeKey) == Mode,
            $"the level grid came up with mode {Mode} stored");
        return null;
    }

    string? PressLevel()
    {
        var label = MenuPaths.LevelLabel(Level);
        WaitFor(() => MenuSight.TextAt(label) == LevelSelection.PlayText, StepFrames,
            () => MenuSight.Object(label) is null
                ? MenuSight.Missing(_runtime, label)
                : $"level {Level + 1} reads \"{MenuSight.TextAt(label)}\", not \"{LevelSelection.PlayText}\" as for a fresh player");
        PilotFor();
        Click(MenuPaths.LevelButton(Level),
            () => MenuSight.Shown(MenuPaths.MenuLoadingPanel) && _runtime.Preferences.GetInt(DatabaseManager.CurrentLevelKey) == Level,
            $"the loading screen came up with level {Level + 1} stored");
        return null;
    }

    string? LoadLevel()
    {
        WaitFor(() => GameManager.instance is { IsDestroyed: false, levelInfo: not null, vehicleObj: not null }, LoadFrames,
            () => $"no level came up (loaded scenes: {MenuSight.Scenes(_runtime)})");
        var gm = GameManager.instance!;
        if (gm.currentMode != Mode || gm.currentLevel != Level)
            throw new MenuStepFailed($"the gameplay scene plays level {gm.currentLevel + 1} of mode {gm.currentMode}");
        return null;
    }

    string? DriveLevel()
    {
        var pilot = PilotFor();
        WaitFor(() => pilot.Result is not null && pilot.ResultScreenShown, LevelFrames,
            () => GameManager.instance is { IsDestroyed: false } gm
                ? $"the level did not come to an end ({gm.timeLeft} s left on its timer)"
                : $"the level went away before it ended (loaded scenes: {MenuSight.Scenes(_runtime)})");
        var result = pilot.Result!;
        if (!result.Completed) throw new MenuStepFailed($"the level was failed ({AutoplayRunner.Line(result)})");
        return $"{result.Seconds} s, {(result.Coins >= 0 ? "+" : "")}{result.Coins} coins";
    }

    string? PressHome()
    {
        Click(MenuPaths.CompleteHome, () => InMenu() && MenuSight.Shown(MenuPaths.MainPanel), "the main menu came back", LoadFrames);
        if (MenuSight.Shown(MenuPaths.PolicyPanel)) throw new MenuStepFailed("the privacy panel showed again after it was accepted");
        return null;
    }

    string? CheckGrid()
    {
        string? first = null, second = null;
        var completed = LevelSelection.CompletedText;
        var play = LevelSelection.PlayText;
        WaitFor(() =>
            {
                first = MenuSight.TextAt(MenuPaths.LevelLabel(Level));
                second = MenuSight.TextAt(MenuPaths.LevelLabel(Level + 1));
                return first == completed && second == play;
            }, StepFrames,
            () => $"level {Level + 1} reads \"{first ?? "(no label)"}\" and level {Level + 2} \"{second ?? "(no label)"}\"");
        return null;
    }

    // ----- pressing and the frame loop ------------------------------------------------------------

    void Click(string path, Func<bool> effect, string expected, int effectFrames = StepFrames) =>
        _hands.Click(path, effect, expected, effectFrames);

    void Frame() => _hands.Frame();

    void WaitFor(Func<bool> condition, int frames, Func<string> failure) => _hands.WaitFor(condition, frames, failure);

    bool InMenu() => _runtime.Scenes.GetSceneByName(MenuPaths.MenuScene) is not null;

    VehicleSelection Showroom() =>
        MenuSight.Object(MenuPaths.VehicleSelection)?.GetComponent<VehicleSelection>()
        ?? throw new MenuStepFailed(MenuSight.Object(MenuPaths.VehicleSelection) is null
            ? MenuSight.Missing(_runtime, MenuPaths.VehicleSelection)
            : $"{MenuPaths.VehicleSelection} has no {nameof(VehicleSelection)}");

    /// <summary>The autopilot, on a persistent object so it takes up the level when the gameplay scene starts it.</summary>
    Autopilot PilotFor()
    {
        if (_pilot is { IsDestroyed: false }) return _pilot;
        foreach (var existing in Find.All<Autopilot>())
            if (!existing.IsDestroyed) return _pilot = existing;
        var holder = new SceneObject("Autopilot");
        holder.MarkPersistent();
        return _pilot = holder.AddComponent<Autopilot>();
    }
}
