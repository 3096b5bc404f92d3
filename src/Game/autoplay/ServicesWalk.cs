/*
 * Drives the running game frame by frame through a table of steps and prints a verdict for each.
 * Run takes the steps in table order. Each returns a detail text on success and throws
 * MenuStepFailed on failure, which WalkHands.TryStep turns into a result line. The first four
 * steps share one game session and build on each other's state: the server found in Boot, the
 * consent answer, the level played. The last three find or load what they need themselves.
 * CrashReport and Reminders judge separate launches of the game by the files those leave in their
 * own data folders.
 */
using System.Text.Json;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Analytics;
using Ridgehaul.Platform.Crash;
using Ridgehaul.Platform.Notifications;
using Ridgehaul.Platform.Publisher;
using Ridgehaul.Platform.Services;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Walks a fresh player through the engagement services against the publisher server on this machine:
/// consent starts the analytics, level 1 is played to the end through the menu, its events are read back
/// from the server's collector, a crash provoked in another run of the game leaves a report that the next
/// launch sends (and mentions once), and the network switched off through the test hook freezes play
/// behind the no-internet screen until it is switched on again. One line per step: "services: STEP ok" or
/// "services: STEP FAIL why"; a failed step does not stop the steps that do not need it.
/// </summary>
public sealed class ServicesWalk
{
    /// <summary>
    /// Limit in real seconds, not frames, for the analytics queue to empty, since sending depends
    /// on the server and the uploader's backoff and not on the frame rate.
    /// </summary>
    const double UploadSeconds = 30;

    readonly Runtime _runtime;
    readonly TextWriter _output;
    readonly WalkHands _hands;
    /// <summary>
    /// Null until Boot has found a server on this machine. Boot sets it before the health check, so
    /// it can be set although Boot failed. Events relies on it without a check because it only runs
    /// after Boot has passed; CrashReport and Reminders look the server up again when it is null.
    /// </summary>
    PublisherControl? _server;

    public ServicesWalk(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _output = output;
        _hands = new WalkHands(runtime);
    }

    /// <summary>
    /// The order matters, because a step marked true needs the state left by the ones above it. If
    /// consent fails, level-1 and events are reported as not run, while crash-report, reminders and
    /// offline still run.
    /// </summary>
    IReadOnlyList<(string Name, bool NeedsEarlier, Func<string?> Run)> Steps() =>
    [
        ("boot", true, Boot),
        ("consent", true, Consent),
        ("level-1", true, LevelOne),
        ("events", true, Events),
        ("crash-report", false, CrashReport),
        ("reminders", false, Reminders),
        ("offline", false, Offline),
    ];

    /// <summary>Runs every step (a step that needs the earlier ones is skipped once one failed); true when all worked.</summary>
    public bool Run()
    {
        var allOk = true;
        var chainOk = true;
        foreach (var (name, needsEarlier, run) in Steps())
        {
            // A skipped step counts as a failure too, so the walk cannot return true with steps
            // left out.
            if (needsEarlier && !chainOk)
            {
                _output.WriteLine($"services: {name} FAIL not run: an earlier step failed");
                allOk = false;
                continue;
            }
            var ok = _hands.TryStep(run, $"the services walk at {name}", out var detail, out var why);
            var line = WalkHands.Result(ok, detail, why);
            _output.WriteLine($"services: {name} {line}");
            // Flushed after each step so that the finished lines are out even if a later step
            // hangs or ends the process.
            _output.Flush();
            if (!ok)
            {
                allOk = false;
                if (needsEarlier) chainOk = false;
            }
        }
        return allOk;
    }

    // ----- the steps ----------------------------------------------------------------------------

    string? Boot()
    {
        _server = PublisherControl.For(_hands)
            ?? throw new MenuStepFailed("the walk needs the publisher server on this machine: run it through ./scripts/run.sh, or give --server http://127.0.0.1:PORT");
        if (!_server.Answers()) throw new MenuStepFailed($"the publisher server at {_server.Server} does not answer");
        _runtime.Scenes.Load(MenuPaths.BootScene);
        _hands.WaitFor(() => MenuSight.Shown(AdsPaths.ConsentPanel), WalkHands.StepFrames, () => "the consent panel did not show on a fresh data folder");
        // Half a second's worth of frames at 60 a second, so that an analytics start that comes a
        // little after the panel is caught as well.
        for (var i = 0; i < 30; i++) _hands.Frame();
        if (GameAnalytics.IsInitialized) throw new MenuStepFailed("analytics started before the player answered the consent panel");
        return "analytics waits for the answer";
    }

    /// <summary>
    /// Boot has shown that analytics was not running before the answer, so a start seen here comes
    /// after it.
    /// </summary>
    string? Consent()
    {
        var answered = FirstLaunchConsent.Answer(_hands);
        _hands.WaitFor(() => GameAnalytics.IsInitialized, WalkHands.StepFrames, () => "analytics did not start after the answer");
        var uploader = _runtime.Service<AnalyticsUploader>();
        if (uploader.Collector is null) throw new MenuStepFailed("analytics started without a collector address");
        return $"{answered}; analytics started, posting to {uploader.Collector}";
    }

    /// <summary>
    /// The hands are made without CloseAdsInTheWay, so a press fails if an ad covers its button for
    /// the whole wait. That is why ads are closed between the presses here.
    /// </summary>
    string? LevelOne()
    {
        _hands.AcceptPolicyAndAllowReminders();
        CloseAds();
        _hands.Click(MenuPaths.Play, () => MenuSight.Shown(MenuPaths.VehicleSelection), "the showroom came up");
        CloseAds();
        _hands.Click(MenuPaths.SelectVehicle, () => MenuSight.Shown(MenuPaths.ModeSelection), "the mode screen came up");
        WaitClosingAds(() => FullScreen() is null, 180, () => "an ad stayed up");
        _hands.Click(MenuPaths.ModeGo(0), () => MenuSight.Shown(MenuPaths.LevelSelection), "the level grid came up");
        CloseAds();
        // Made before the level is chosen, so that it is already there when the level comes up;
        // its object outlives the scene change.
        var pilot = _hands.Pilot();
        _hands.Click(MenuPaths.LevelButton(0), () => MenuSight.Shown(MenuPaths.MenuLoadingPanel), "the loading screen came up");
        // The level manager can exist before its level data and vehicle do, so both are waited for
        // as well.
        WaitClosingAds(() => Level() is { levelInfo: not null, vehicleObj: not null }, MenuWalk.LoadFrames, () => "level 1 did not come up");
        WaitClosingAds(() => pilot.Result is not null && pilot.ResultScreenShown, MenuWalk.LevelFrames, () => "the autopilot did not finish level 1");
        if (!pilot.Result!.Completed) throw new MenuStepFailed($"the autopilot failed level 1 ({AutoplayRunner.Line(pilot.Result)})");
        _hands.StopPilot();
        return $"completed in {pilot.Result.Seconds} s";
    }

    string? Events()
    {
        var uploader = _runtime.Service<AnalyticsUploader>();
        // The collector can only be asked once the queue is empty; read earlier, it could lack
        // events that are still waiting here.
        _hands.WaitReal(() => uploader.Waiting == 0, UploadSeconds, () => $"{uploader.Waiting} events still queued (backoff {uploader.Backoff.TotalSeconds:0} s)");
        // Limits the answer to this install, so that events other players sent to the same server
        // do not count.
        var install = InstallId.For(_runtime);
        var events = _server!.Get($"/collect/events?install={install}", out var why)
            ?? throw new MenuStepFailed("the collector's events could not be read back: " + why);
        using var document = JsonDocument.Parse(events);
        // Flattens each progression event to one line for an exact comparison: status "start",
        // name "LevelNo0" and mode 0 give "start LevelNo0 mode 0". A missing or non-numeric mode
        // becomes -1 and so matches neither expected line.
        var seen = document.RootElement.EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("name").GetString()} mode {(e.TryGetProperty("mode", out var m) && m.ValueKind == JsonValueKind.Number ? m.GetInt32() : -1)}")
            .ToList();
        foreach (var expected in new[] { "start LevelNo0 mode 0", "complete LevelNo0 mode 0" })
            if (!seen.Contains(expected)) throw new MenuStepFailed($"the collector has no \"{expected}\" (it has: {string.Join(", ", seen)})");
        return $"{string.Join(", ", seen)}; {uploader.BatchesSent} batches";
    }

    /// <summary>
    /// Launches the game three times on one data folder: the first crashes, the second must send
    /// the report and tell the player, the third must stay silent about it.
    /// </summary>
    string? CrashReport()
    {
        var server = _server ?? PublisherControl.For(_hands) ?? throw new MenuStepFailed("no publisher server on this machine");
        var dir = Path.Combine(_runtime.DataDirectory, "crash-child");
        // Reports left by an earlier walk would upset the count of exactly one, so the folder
        // starts out empty.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        string[] common = ["--headless", "--data-dir", dir, "--server", server.Server.ToString().TrimEnd('/')];

        var crashed = ChildRun.Run(_hands, [.. common, "--crash-test", "background"], TimeSpan.FromSeconds(60));
        if (crashed.ExitCode == 0) throw new MenuStepFailed("the crash test ended as if nothing happened");
        var reports = new CrashReports(Path.Combine(dir, CrashReporter.FolderName));
        var report = reports.Unsent().SingleOrDefault() ?? throw new MenuStepFailed($"the crash left {reports.Unsent().Count} reports, not one (exit {crashed.ExitCode})");
        // Read before the next launch, which takes the report off the unsent list. Later only the
        // file name from this path is used.
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "Time: ", "Version: ", "OS: ", "Where: background thread", "Crash test: an error on a background thread", "lines of the log:" })
            if (!text.Contains(part, StringComparison.Ordinal)) throw new MenuStepFailed($"the report lacks \"{part}\"");

        ChildRun.Run(_hands, [.. common, "--frames", "2400"], TimeSpan.FromSeconds(90));
        if (reports.Unsent().Count != 0) throw new MenuStepFailed("the next launch did not send the report");
        string install;
        // The child has its own install id, different from this run's, and the server files the
        // crash under it. The store is closed again before the third launch opens the same folder.
        using (var prefs = PreferenceStore.Open(Path.Combine(dir, "preferences.db"))) install = prefs.GetString(InstallId.Key);
        var listed = server.Get($"/collect/crashes?install={install}", out var why) ?? throw new MenuStepFailed("the server's reports could not be read back: " + why);
        var id = Path.GetFileNameWithoutExtension(report);
        if (!listed.Contains(id, StringComparison.Ordinal)) throw new MenuStepFailed($"the server does not list {id}");
        // Counted before the third launch, because the check needs a log that covers one launch
        // only: were lines carried over, the second count would be 1 again instead of 0.
        var told = ToldLines(dir);

        ChildRun.Run(_hands, [.. common, "--frames", "600"], TimeSpan.FromSeconds(60));
        var toldAgain = ToldLines(dir);
        if (told != 1 || toldAgain != 0) throw new MenuStepFailed($"the player was told {told} times at the next launch and {toldAgain} times at the one after, not once and then never");
        return $"{Path.GetFileName(report)} written (exit {crashed.ExitCode}), sent at the next launch, the player told once";
    }

    /// <summary>How often the last run's log tells the player where a crash report is.</summary>
    static int ToldLines(string dir)
    {
        var log = Path.Combine(dir, "ridgehaul.log");
        return File.Exists(log) ? File.ReadLines(log).Count(l => l.Contains("the crash report is in", StringComparison.Ordinal)) : 0;
    }

    /// <summary>
    /// This first launch scheduled the four reminders, ids 2 to 5; another launch on a data folder that has
    /// them already leaves the same four, counted from that launch.
    /// </summary>
    string? Reminders()
    {
        var scheduler = NotificationManager.instance?.manager ?? throw new MenuStepFailed("Boot made no notification scheduler");
        var first = Reminders(scheduler.Pending);
        var server = _server ?? PublisherControl.For(_hands) ?? throw new MenuStepFailed("no publisher server on this machine");
        var dir = Path.Combine(_runtime.DataDirectory, "reminders-child");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        string[] run = ["--headless", "--data-dir", dir, "--server", server.Server.ToString().TrimEnd('/'), "--frames", "300"];
        ChildRun.Run(_hands, run, TimeSpan.FromSeconds(60));
        // Taken between the two launches, so due times counted from the second one cannot lie
        // before this moment plus their delay.
        var launched = DateTimeOffset.UtcNow;
        ChildRun.Run(_hands, run, TimeSpan.FromSeconds(60));
        IReadOnlyList<PendingNotification> second;
        // Copied into a list because the store is closed at the end of this statement.
        using (var store = PendingNotificationStore.Open(dir)) second = [.. store.All];
        // Called for its check alone: it throws unless reminders 2 to 5 are all there, so reminder
        // 2 can be looked up next.
        Reminders(second);
        var firstDue = second.Single(p => p.Id == 2).DeliveryTimeUtc;
        // One minute of slack is allowed: with a launch at 12:00, a due time of 13:59 passes and
        // 13:58 fails.
        if (firstDue < launched + TimeSpan.FromHours(2) - TimeSpan.FromMinutes(1))
            throw new MenuStepFailed($"after the second launch reminder 2 is due at {firstDue:u}, not 2 h after that launch ({launched:u})");
        return $"first launch: {first}; after a second launch the same four, no duplicate, the first due {firstDue:HH:mm} UTC";
    }

    /// <summary>Checks that the pending notifications are exactly reminders 2–5, one each; says when they are due.</summary>
    static string Reminders(IEnumerable<PendingNotification> pending)
    {
        // Other channels are left out, and sorting makes the stored order irrelevant. A duplicate
        // shows up as [2, 2, 3, 4, 5] and fails the comparison, as does a gap.
        var reminders = pending.Where(p => p.ChannelId == NotificationManager.ReminderChannelId).OrderBy(p => p.Id).ToList();
        var ids = reminders.Select(p => p.Id).ToList();
        if (!ids.SequenceEqual([2, 3, 4, 5])) throw new MenuStepFailed($"the reminders pending are [{string.Join(", ", ids)}], not [2, 3, 4, 5]");
        return string.Join(", ", reminders.Select(p => $"#{p.Id} in {(p.DeliveryTimeUtc - DateTimeOffset.UtcNow).TotalHours:0.#} h"));
    }

    string? Offline()
    {
        // After level-1 the gameplay scene is normally still up. When that step failed, the scene
        // is loaded directly, which lets this step run on its own.
        if (Level() is null)
        {
            _runtime.Scenes.Load(LevelCatalog.GamePlay);
            WaitClosingAds(() => Level() is { levelInfo: not null, vehicleObj: not null }, MenuWalk.LoadFrames, () => "a level did not come up");
        }
        // An ad already up would be mistaken further down for the interstitial that the returning
        // network asks for.
        WaitClosingAds(() => FullScreen() is null, 600, () => "an ad stayed up");
        var watch = ContinuesInternetConnectivityController.instance ?? throw new MenuStepFailed("the gameplay scene has no connectivity watch");
        var screen = watch.internetConnectivityCanvas ?? throw new MenuStepFailed("the connectivity watch has no no-internet screen");
        var before = Time.timeScale;
        // Swaps the runtime's network status for one that can be switched by hand, or reuses it if
        // it is that kind already.
        var network = _runtime.Network as ManualNetworkStatus ?? new ManualNetworkStatus(true);
        _runtime.Network = network;
        // The watch looks at the network only at intervals, so the limit is one interval counted
        // in fixed steps plus 30 spare frames. An interval of 2 s at a step of 0.02 s would give
        // 100 + 30 = 130.
        var pollFrames = (int)(watch.waitTimeToCheck / Time.fixedDeltaTime) + 30;

        network.IsReachable = false;
        _hands.WaitFor(() => screen.ActiveInHierarchy && Time.timeScale == 0f, pollFrames, () => $"the game did not freeze behind the no-internet screen (time scale {Time.timeScale})");
        // Frames keep running during the freeze, so the game time must be exactly equal after 120
        // of them; any advance fails the step.
        var frozenAt = _runtime.Clock.GameTime;
        for (var i = 0; i < 120; i++) _hands.Frame();
        if (_runtime.Clock.GameTime != frozenAt) throw new MenuStepFailed("game time went on behind the no-internet screen");

        // Noted before the network returns, so that exactly one new request can be required,
        // neither none nor two.
        var asked = watch.interstitialRequests;
        network.IsReachable = true;
        _hands.WaitFor(() => !screen.ActiveInHierarchy, pollFrames, () => "the no-internet screen stayed up after the network came back");
        if (Time.timeScale != before) throw new MenuStepFailed($"the game resumed at time scale {Time.timeScale}, not {before}");
        if (watch.interstitialRequests != asked + 1) throw new MenuStepFailed("no interstitial was asked for when the network came back");
        // Looked up before the wait below closes the ad. Only the request is required; whether an
        // ad appears depends on one being loaded.
        var shown = FullScreen() is not null ? "an interstitial came up and was closed" : "no interstitial was loaded to show";
        WaitClosingAds(() => FullScreen() is null, 600, () => "the interstitial stayed up");
        return $"froze at time scale {before} → 0, resumed at {Time.timeScale}; interstitial asked for ({shown})";
    }

    // ----- helpers ------------------------------------------------------------------------------

    static GameManager? Level() => GameManager.instance is { IsDestroyed: false } gm ? gm : null;

    /// <summary>
    /// Null when there is no ad presenter yet as well as when it has nothing on screen.
    /// </summary>
    static AdFullScreenView? FullScreen() => AdPresenter.Existing?.FullScreen;

    /// <summary>Closes a full-screen ad that is up (an app-open or interstitial ad coming between the walk's presses).</summary>
    void CloseAds()
    {
        if (FullScreen() is not { } view) return;
        // Also ends when the ad goes away or is replaced by another, in which case there is no
        // button of this view left to press.
        _hands.WaitReal(() => view.CloseAvailable || FullScreen() != view, 40, () => "an ad's close button did not come up");
        if (FullScreen() == view) _hands.Click(view.closeButton!.SceneObject.Path, () => FullScreen() != view, "the ad closed");
    }

    /// <summary>
    /// Like WalkHands.WaitFor, but closes ads that come up meanwhile. A condition that already
    /// holds costs no frame. Frames spent closing an ad are not counted, so the wait can last
    /// longer than the limit given.
    /// </summary>
    void WaitClosingAds(Func<bool> condition, int frames, Func<string> failure)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            CloseAds();
            _hands.Frame();
        }
        if (!condition()) throw new MenuStepFailed($"{failure()}, after {frames} frames");
    }
}
