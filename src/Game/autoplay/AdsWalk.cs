using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Ads.Max;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Walks a fresh player through the game's advertising against the publisher server on this machine: the
/// consent questions, the server's flags, an app-open ad at start, an interstitial from the mode screen's
/// ad caller, level 1 completed and its reward tripled by a rewarded ad watched to the end, a level failed
/// and skipped by a rewarded ad, a rewarded ad closed early (nothing paid), the server stopped (loads fail
/// and back off while the game plays on) and started again (ads come back). Every press is a real pointer
/// click on the screen; ads count down in real time. One line per step: "ads: STEP ok" or
/// "ads: STEP FAIL why".
/// </summary>
public sealed class AdsWalk
{
    /// <summary>Real seconds the server stays down in the outage step.</summary>
    public const int OutageSeconds = 25;

    /// <summary>Real seconds an ad may take to load, or a shown ad to count down.</summary>
    const double AdSeconds = 40;

    readonly Runtime _runtime;
    readonly TextWriter _output;
    readonly WalkHands _hands;
    readonly Stopwatch _outage = new();

    public AdsWalk(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _output = output;
        _hands = new WalkHands(runtime);
    }

    IReadOnlyList<(string Name, Func<string?> Run)> Steps() =>
    [
        ("boot", Boot),
        ("consent", Consent),
        ("policy", Policy),
        ("flags", Flags),
        ("app-open", AppOpen),
        ("interstitial", Interstitial),
        ("level-1", LevelOne),
        ("triple-reward", TripleReward),
        ("level-failed", FailLevel),
        ("skip-level", SkipLevel),
        ("closed-early", ClosedEarly),
        ("server-stopped", ServerStopped),
        ("server-started", ServerStarted),
    ];

    /// <summary>Runs the steps until one fails; true when all of them worked.</summary>
    public bool Run() => _hands.RunSteps("ads", "the ads walk", Steps(), _output);

    // ----- the steps ----------------------------------------------------------------------------

    string? Boot()
    {
        if (PublisherControl.For(_hands) is null)
            throw new MenuStepFailed("the walk needs the publisher server on this machine: run it through ./scripts/run.sh, or give --server http://127.0.0.1:PORT");
        _runtime.Scenes.Load(MenuPaths.BootScene);
        _hands.WaitFor(() => MenuSight.Shown(AdsPaths.ConsentPanel), WalkHands.StepFrames,
            () => MenuSight.Object(AdsPaths.ConsentPanel) is null
                ? MenuSight.Missing(_runtime, AdsPaths.ConsentPanel)
                : "the consent panel did not show on a fresh data folder");
        return null;
    }

    string? Consent() => FirstLaunchConsent.Answer(_hands);

    string? Policy() => _hands.AcceptPolicyAndAllowReminders();

    string? Flags()
    {
        _hands.WaitReal(() => ShowAdsFlag_ServerDownload.instance is { dataDownloadedFromServerFlag: true } && Facade() is { AdsStarted: true }, 30,
            () => $"the flags did not arrive and start the ads (flags: {ShowAdsFlag_ServerDownload.instance?.dataDownloadedFromServerFlag}, MAX started: {MaxAds.Shared.IsInitialized}, AdMob: {AdmobAdsController.isAdmobInitialized})");
        var f = Facade()!;
        if (!f.showInterstitialAdsFlag || !f.showRewardedAdsFlag)
            throw new MenuStepFailed($"the server's flags switched interstitials ({f.showInterstitialAdsFlag}) or rewarded ads ({f.showRewardedAdsFlag}) off");
        return $"interstitials on, rewarded on, banners {(f.showBannerAdsFlag ? "on" : "off")}, spacing {f.interstitialAdDelayTime:0}/{f.rewardedAdDelayTime:0} s";
    }

    /// <summary>Each network offers its first app-open ad as soon as it has loaded; whatever shows is closed.</summary>
    string? AppOpen()
    {
        var closed = new List<string>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 8 || FullScreen() is not null || AppOpenLoading())
        {
            if (clock.Elapsed.TotalSeconds > AdSeconds) throw new MenuStepFailed("the app-open ads neither showed nor settled");
            if (FullScreen() is { } view) closed.Add(CloseAd(view));
            else _hands.Frame();
        }
        return closed.Count == 0 ? "none filled" : string.Join(", ", closed) + " shown and closed";
    }

    string? Interstitial()
    {
        _hands.Click(MenuPaths.Play, () => MenuSight.Shown(MenuPaths.VehicleSelection), "the showroom came up");
        _hands.WaitReal(() => Ready(AdFormat.Interstitial) && InterstitialAllowed(), AdSeconds, () => "no interstitial loaded on either network");
        _hands.Click(MenuPaths.SelectVehicle, () => FullScreen() is not null, "the mode screen's ad caller showed an interstitial");
        var view = FullScreen()!;
        var network = view.network?.text ?? "?";
        if (view.reward is { SceneObject.ActiveSelf: true }) throw new MenuStepFailed("the interstitial counts down to a reward");
        var closed = CloseAd(view);
        _hands.WaitFor(() => Time.timeScale == 1f && MenuSight.Shown(MenuPaths.ModeSelection), WalkHands.StepFrames,
            () => $"after the interstitial the mode screen is not back at time scale 1 (time scale {Time.timeScale})");
        return $"{network}: {closed}";
    }

    string? LevelOne()
    {
        _hands.Click(MenuPaths.ModeGo(0), () => MenuSight.Shown(MenuPaths.LevelSelection), "the level grid came up");
        _hands.Pilot();
        _hands.Click(MenuPaths.LevelButton(0), () => MenuSight.Shown(MenuPaths.MenuLoadingPanel), "the loading screen came up");
        _hands.WaitFor(() => Level() is { levelInfo: not null, vehicleObj: not null }, MenuWalk.LoadFrames, () => "level 1 did not come up");
        var pilot = _hands.Pilot();
        _hands.WaitFor(() => pilot.Result is not null && pilot.ResultScreenShown, MenuWalk.LevelFrames, () => "the autopilot did not finish level 1");
        if (!pilot.Result!.Completed) throw new MenuStepFailed($"the autopilot failed level 1 ({AutoplayRunner.Line(pilot.Result)})");
        _hands.StopPilot();
        _hands.WaitFor(() => WalkHands.Pressable(AdsPaths.TripleReward), MenuWalk.LoadFrames, () => "the complete screen's triple reward did not come up");
        return $"{pilot.Result.Seconds} s";
    }

    string? TripleReward()
    {
        var gm = Level() ?? throw new MenuStepFailed("the level went away");
        var reward = gm.levelInfo!.levelReward;
        var before = Coins();
        var shown = WatchRewarded(AdsPaths.TripleReward, toTheEnd: true);
        _hands.WaitFor(() => Coins() == before + 2 * reward, WalkHands.StepFrames,
            () => $"the balance is {Coins()}, not {before} + 2 × {reward} after the reward");
        return $"{shown}; reward {reward} → {3 * reward}, balance {before} → {Coins()}";
    }

    string? FailLevel()
    {
        _hands.Click(AdsPaths.CompleteNext, () => Level() is null || Level()!.currentLevel == 1, "level 2 started loading");
        _hands.WaitFor(() => Level() is { currentLevel: 1, levelInfo: not null, vehicleObj: not null }, MenuWalk.LoadFrames, () => "level 2 did not come up");
        _hands.Click(AdsPaths.ObjectiveStart, () => MenuSight.Shown(AdsPaths.Pause), "the driving screen came up");
        var gm = Level()!;
        var limit = (int)((gm.timeLeft + 30) * 60f);
        _hands.WaitFor(() => WalkHands.Pressable(AdsPaths.SkipOffer), limit, () => $"the level did not fail ({gm.timeLeft} s left)");
        // The level ran for longer than the gameplay-ad period: that ad (its countdown may still be running) is closed first.
        _hands.WaitFor(() => ShowAdsPeriodicallyGamePlay.instance is not { CountingDown: true }, WalkHands.StepFrames, () => "the gameplay ad's countdown did not end");
        DismissStrayAds();
        // The networks report an interstitial's close and revenue a moment later, and read the facade's
        // rewarded mark when they do: they are let in before the skip offer asks for a rewarded ad.
        var settle = Stopwatch.StartNew();
        _hands.WaitReal(() => settle.Elapsed.TotalSeconds >= 2, 5, () => "the frames stopped");
        return $"\"{gm.failReasonText?.text}\", unlocked {Progress().GetModeLevelsUnlocked(0)}";
    }

    string? SkipLevel()
    {
        var shown = WatchRewarded(AdsPaths.SkipOffer, toTheEnd: true);
        _hands.WaitFor(() => Level() is { currentLevel: 2, levelInfo: not null }, MenuWalk.LoadFrames,
            () => $"level 3 did not load after the skip (current level {Level()?.currentLevel})");
        if (Progress().GetModeLevelsUnlocked(0) < 2) throw new MenuStepFailed($"the skip unlocked only {Progress().GetModeLevelsUnlocked(0)} levels");
        return $"{shown}; level 3 is on, {Progress().GetModeLevelsUnlocked(0)} unlocked";
    }

    string? ClosedEarly()
    {
        _hands.Click(AdsPaths.ObjectiveStart, () => MenuSight.Shown(AdsPaths.Pause), "the driving screen came up");
        _hands.Click(AdsPaths.Pause, () => MenuSight.Shown(AdsPaths.PauseHome), "the pause screen came up");
        _hands.Click(AdsPaths.PauseHome, () => InMenu() && MenuSight.Shown(MenuPaths.MainPanel), "the main menu came back", MenuWalk.LoadFrames);
        DismissStrayAds();
        OpenStore();
        var before = Coins();
        var shown = WatchRewarded(AdsPaths.StoreWatch, toTheEnd: false);
        _hands.Play(2f, "checking that nothing was paid");
        if (Coins() != before) throw new MenuStepFailed($"closing the video early still paid: {before} → {Coins()}");
        return $"{shown}; balance stays {before}";
    }

    string? ServerStopped()
    {
        var server = PublisherControl.For(_hands)!;
        if (!server.StartOutage(OutageSeconds, out var why)) throw new MenuStepFailed("the server did not take its outage: " + why);
        _outage.Restart();
        _hands.WaitReal(() => !server.Answers(), 5, () => "the server still answers");
        // Whatever was loaded before goes first (closed early), including a load that was under way when the
        // server went and still came back with its title; then the loads the networks start fail and back off.
        var used = 0;
        var max = ApplovinAdsController.instance;
        var clock = Stopwatch.StartNew();
        while (max is not { rewardedRetryAttempt: >= 2 })
        {
            if (clock.Elapsed.TotalSeconds > OutageSeconds - 5)
                throw new MenuStepFailed($"the mediation network's rewarded loads did not fail and back off (retries {max?.rewardedRetryAttempt}), after {OutageSeconds - 5} s");
            if (Ready(AdFormat.Rewarded) && used < 6)
            {
                WatchRewarded(AdsPaths.StoreWatch, toTheEnd: false);
                used++;
            }
            else
            {
                _hands.Frame();
            }
        }
        WaitCooldown();
        _hands.Click(AdsPaths.StoreWatch, () => Facade() is { adNotAvailableCanvasInstance.ActiveInHierarchy: true } && FullScreen() is null,
            "the no-video notice came up instead of an ad");
        _hands.Play(3f, "the game plays on without the server");
        return $"{used} loaded ad{(used == 1 ? "" : "s")} used up; rewarded retries {max!.rewardedRetryAttempt} backing off, last error: {LastError(AdFormat.Rewarded)}";
    }

    string? ServerStarted()
    {
        var server = PublisherControl.For(_hands)!;
        _hands.WaitReal(() => server.Answers(), OutageSeconds + 15, () => "the server did not come back");
        var downFor = _outage.Elapsed.TotalSeconds;
        _hands.WaitReal(() => Ready(AdFormat.Rewarded), 90, () => $"no rewarded ad loaded again (retries {ApplovinAdsController.instance?.rewardedRetryAttempt})");
        var before = Coins();
        var shown = WatchRewarded(AdsPaths.StoreWatch, toTheEnd: true);
        _hands.WaitFor(() => Coins() == before + Store.VideoCoins, WalkHands.StepFrames, () => $"the store's video did not pay: {before} → {Coins()}");
        return $"back after {downFor:0} s; {shown}, +{Store.VideoCoins} coins";
    }

    // ----- ads ----------------------------------------------------------------------------------

    static ShowAdsController? Facade() => ShowAdsController.instance;

    static AdFullScreenView? FullScreen() => AdPresenter.Existing?.FullScreen;

    static bool Ready(AdFormat format) =>
        Units(format).Any(u => u.State == "ready");

    static bool AppOpenLoading() => Units(AdFormat.AppOpen).Any(u => u.State == "loading");

    static string LastError(AdFormat format) => Units(format).Select(u => u.LastError).LastOrDefault(e => e is not null) ?? "none";

    static IEnumerable<AdUnitState> Units(AdFormat format) =>
        MaxAds.Shared.Snapshot().Units.Concat(AdmobAds.Shared.Snapshot().Units).Where(u => u.Format == format);

    static bool InterstitialAllowed() =>
        Facade() is { } f && Time.time > f.lastTimeInterstitialAdCalled + f.interstitialAdDelayTime && Time.time > f.lastTimeAppOpenAdCalled + f.interstitialAdDelayTime;

    void WaitCooldown()
    {
        var f = Facade() ?? throw new MenuStepFailed("the ad facade is gone");
        _hands.Play(Math.Max(0f, f.lastTimeRewardedInterstitialAdCalled + f.rewardedAdDelayTime + 0.5f - Time.time), "waiting out the rewarded spacing");
    }

    /// <summary>Presses an offer, and watches the rewarded ad it brings up to the end or closes it early; says which network showed it.</summary>
    string WatchRewarded(string offer, bool toTheEnd)
    {
        _hands.WaitReal(() => Ready(AdFormat.Rewarded), AdSeconds, () => $"no rewarded ad loaded on either network (last error: {LastError(AdFormat.Rewarded)})");
        WaitCooldown();
        _hands.Click(offer, () => FullScreen() is not null, "a rewarded ad came up");
        var view = FullScreen()!;
        var network = view.network?.text ?? "?";
        if (toTheEnd)
        {
            _hands.WaitReal(() => view.RewardEarned, AdSeconds, () => "the countdown did not end in \"Reward earned\"");
            CloseAd(view);
            return $"{network} rewarded ad watched to the end";
        }
        _hands.WaitReal(() => view.CloseAvailable, AdSeconds, () => "the close button did not come up");
        _hands.Click(view.closeButton!.SceneObject.Path, () => view.AskingToClose, "the player was asked whether to lose the reward");
        _hands.Click(view.closeVideoButton!.SceneObject.Path, () => FullScreen() is null, "the video closed");
        if (view.RewardEarned) throw new MenuStepFailed("the video closed early but counted as watched");
        return $"{network} rewarded ad closed after {view.Watched:0.0} s";
    }

    /// <summary>Waits for an ad's close button and presses it; says what closed.</summary>
    string CloseAd(AdFullScreenView view)
    {
        var what = $"{view.network?.text} {view.title?.text}".Trim();
        _hands.WaitReal(() => view.CloseAvailable || FullScreen() != view, AdSeconds, () => "the ad's close button did not come up");
        if (FullScreen() == view)
            _hands.Click(view.closeButton!.SceneObject.Path, () => FullScreen() != view, "the ad closed");
        return what;
    }

    void DismissStrayAds()
    {
        for (var i = 0; i < 30; i++)
        {
            if (FullScreen() is { } view) CloseAd(view);
            _hands.Frame();
        }
    }

    void OpenStore()
    {
        if (MenuSight.Shown(AdsPaths.StoreWatch)) return;
        _hands.Click(AdsPaths.OpenStore, () => MenuSight.Shown(AdsPaths.StoreWatch), "the store came up");
    }

    // ----- the game -----------------------------------------------------------------------------

    bool InMenu() => _runtime.Scenes.GetSceneByName(MenuPaths.MenuScene) is not null;

    static GameManager? Level() => GameManager.instance is { IsDestroyed: false } gm ? gm : null;

    static DatabaseManager Progress() => DatabaseManager.instance ?? throw new MenuStepFailed("the progress store is gone");

    static int Coins() => Progress().coins;
}
