/*
 * Plays one continuous session in which each step starts from the screen and stored progress the
 * step before left behind, so the order in Steps is part of the logic. Run installs the link
 * recorder and hands the list to WalkHands, which also does the presses and drives the frames; a
 * step returns a detail for its line or throws MenuStepFailed to end the walk. Waits come in two
 * kinds: WaitFor counts frames, for what the game does itself, and WaitReal counts real seconds,
 * for downloads, ads and the server. The small static helpers look up the game's current
 * singletons on each call, because scenes and the final restart replace them.
 */
using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Promo;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Walks a fresh player through the cross-promotion and the gameplay ad against the publisher server on
/// this machine: both catalogues arrive (links, names, pictures), the menu's icon cycles through the
/// games, pressing it opens the "More games" panel with the list's full-screen promotion, INSTALL and GET
/// go to the link opener (recorded, not opened), a level driven past the server's gameplay-ad period
/// shows the countdown and an interstitial, the failed screen's icon opens list 1's promotion (never this
/// game), and with the server stopped a fresh start shows no promotion and no error. Presses are real
/// pointer clicks. One line per step: "promo: STEP ok" or "promo: STEP FAIL why".
/// </summary>
public sealed class PromoWalk
{
    /// <summary>Real seconds the server stays down for the last step.</summary>
    public const int OutageSeconds = 25;

    /// <summary>
    /// Real seconds allowed for an interstitial to load, for one to come up after the countdown and
    /// for an ad's close button to appear; DismissAds also adds it to its own window as a hard
    /// limit.
    /// </summary>
    const double AdSeconds = 40;

    readonly Runtime _runtime;
    readonly TextWriter _output;
    readonly WalkHands _hands;
    /// <summary>
    /// Takes the place of the link launcher during the run. Install and StoreLink compare the
    /// length of Opened before and after a press, and read its last entry to learn where the press
    /// led.
    /// </summary>
    readonly LinkRecorder _links = new();

    public PromoWalk(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _output = output;
        // CloseAdsInTheWay is left unset here, where MenuWalk turns it on: this walk closes ads
        // itself through DismissAds and CloseAd, and the interstitial step has to see its ad.
        _hands = new WalkHands(runtime);
    }

    /// <summary>
    /// Neighbouring steps hand over open screens: more-games leaves the panel and a promotion up,
    /// install closes the promotion and store-link the panel; next-ad-gauge starts the drive that
    /// the next three steps continue. offline-start comes last because it stops the server and
    /// destroys the persistent objects.
    /// </summary>
    IReadOnlyList<(string Name, Func<string?> Run)> Steps() =>
    [
        ("boot", Boot),
        ("catalogues", Catalogues),
        ("carousel", Carousel),
        ("more-games", MoreGamesPanel),
        ("install", Install),
        ("store-link", StoreLink),
        ("next-ad-gauge", Gauge),
        ("countdown", Countdown),
        ("interstitial", Interstitial),
        ("self-promotion", SelfPromotion),
        ("offline-start", OfflineStart),
    ];

    /// <summary>Runs the steps until one fails; true when all of them worked.</summary>
    public bool Run()
    {
        // Has to be in place before the first press on INSTALL or GET, or the address would go to
        // the real launcher and the recorder's count would not move.
        ExternalLinks.Launcher = _links;
        return _hands.RunSteps("promo", "the promotion walk", Steps(), _output);
    }

    // ----- the steps ----------------------------------------------------------------------------

    /// <summary>A fresh start: consent and the privacy policy answered, to the main menu with the server's flags in.</summary>
    string? Boot()
    {
        // Checked before anything loads, so a run without the server fails at its first step;
        // OfflineStart relies on this when it takes the control as non-null.
        if (PublisherControl.For(_hands) is null)
            throw new MenuStepFailed("the walk needs the publisher server on this machine: run it through ./scripts/run.sh, or give --server http://127.0.0.1:PORT");
        _runtime.Scenes.Load(MenuPaths.BootScene);
        // The first-launch panel and the networks' own form, answered in whichever order they come up.
        var clock = Stopwatch.StartNew();
        // Both conditions must hold: the game's own panel has stored its answer, and the consent
        // layer allows ad requests. Each pass answers one form or lets one frame go by, so neither
        // order of arrival blocks the other.
        while (_runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) != 1 || !ConsentInformation.CanRequestAds())
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new MenuStepFailed($"consent was not settled (network status {ConsentInformation.ConsentStatus}), after 30 s");
            // The networks' form goes first because it covers the game's panel while it is up, and
            // a press on the panel would then not get through.
            if (ConsentForm.Shown is { consentButton: { } consent })
                _hands.Click(consent.SceneObject.Path, () => ConsentForm.Shown is null, "the networks' consent form closed");
            else if (WalkHands.Pressable(MenuPaths.ConsentAgree) && ConsentForm.Shown is null)
                TryClick(MenuPaths.ConsentAgree, () => _runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) == 1);
            else
                _hands.Frame();
        }
        _hands.AcceptPolicyAndAllowReminders();
        // The facade may not exist yet; the pattern is simply false for null, so the wait covers
        // its creation too. Later steps need both flags: one for the promotions, the other for the
        // interstitial.
        _hands.WaitReal(() => Facade() is { showCustomNativeAdsFlag: true, AdsStarted: true }, 30, () => $"the server's flags did not allow promotions and start the ads ({Units()})");
        // An app-open ad may come up a little after the ads start, and it would cover the icon the
        // next steps watch and press, so the walk looks out for one for 8 real seconds.
        var closed = DismissAds(8);
        return closed.Count == 0 ? "no app-open ad" : string.Join(", ", closed) + " closed";
    }

    string? Catalogues()
    {
        var registry = Registry();
        // The Done flags tell that the downloads ended, not that they succeeded: OfflineStart
        // waits for the same flags and then expects no pictures. What arrived is therefore checked
        // separately below.
        _hands.WaitReal(() => Enumerable.Range(0, 2).All(i => registry.Catalogue(i) is { LinksDone: true, NamesDone: true, PicturesDone: true }), 30,
            () => "the catalogues' downloads did not end");
        var said = new List<string>();
        for (var list = 0; list < 2; list++)
        {
            var c = registry.Catalogue(list)!;
            if (c.PicturesArrived != c.GameImagesURLs.Length) throw new MenuStepFailed($"list {list}: {c.PicturesArrived} of {c.GameImagesURLs.Length} pictures arrived");
            if (!c.Game1UrlWithoutInternet.StartsWith(ExternalLinks.StoreLinkPrefix, StringComparison.Ordinal))
                throw new MenuStepFailed($"list {list}: game 1's link is '{c.Game1UrlWithoutInternet}', not the links document's store link");
            // Names are checked for the first four games, the ones the "More games" panel shows,
            // while pictures are counted against the whole address list.
            if (c.gameNames.Take(4).Any(string.IsNullOrEmpty)) throw new MenuStepFailed($"list {list}: the names did not arrive ({string.Join(", ", c.gameNames)})");
            said.Add($"list {list}: {c.PicturesArrived} pictures, {string.Join(", ", c.gameNames.Take(4))}");
        }
        return string.Join("; ", said);
    }

    string? Carousel()
    {
        var icon = MenuSight.Object("Canvas/MainPanel/PromoIcon")?.GetComponent<CustomNativeAdAutoLoader>()
                   ?? throw new MenuStepFailed(MenuSight.Missing(_runtime, "Canvas/MainPanel/PromoIcon"));
        _hands.WaitFor(() => MenuSight.Shown(PromoPaths.MenuIcon), WalkHands.StepFrames, () => MenuSight.Hidden(icon.IconObject ?? icon.SceneObject));
        // Holds one entry per change of game, with the game time at which the change was seen. The
        // first entry's time is only when sampling began, as that game may have been up for a
        // while already.
        var shown = new List<(int Game, double At)>();
        var until = Time.time + 13f;
        while (Time.time < until)
        {
            if (shown.Count == 0 || shown[^1].Game != icon.ShownGame) shown.Add((icon.ShownGame, Time.time));
            _hands.Frame();
        }
        // Four entries mean three changes, which gives at least two complete stays to measure
        // below.
        if (shown.Count < 4) throw new MenuStepFailed($"the icon showed only {string.Join(", ", shown.Select(s => s.Game))} in 13 s");
        for (var i = 1; i < shown.Count; i++)
        {
            var (game, at) = shown[i];
            // Games are numbered 1 to 5 and wrap around: after 4 comes 4 % 5 + 1 = 5, and after 5
            // comes 5 % 5 + 1 = 1.
            if (game != shown[i - 1].Game % 5 + 1) throw new MenuStepFailed($"the icon went from game {shown[i - 1].Game} to {game}");
            // Starts at the third entry, since the first game's stay was only partly seen; the
            // last game's stay has no end to measure. The 0.1 s margin allows for changes being
            // noticed at frame steps.
            if (i > 1 && Math.Abs(at - shown[i - 1].At - NativeAdLoader.ShowSeconds) > 0.1)
                throw new MenuStepFailed($"game {shown[i - 1].Game} stayed up {at - shown[i - 1].At:0.00} s, not {NativeAdLoader.ShowSeconds} s");
        }
        return $"games {string.Join(" → ", shown.Select(s => s.Game))}, {NativeAdLoader.ShowSeconds:0} s each";
    }

    string? MoreGamesPanel()
    {
        // The same press also brings up list 0's full-screen promotion, which is left open for
        // Install.
        _hands.Click(PromoPaths.MenuIcon, () => MenuSight.Shown(PromoPaths.MoreGames), "the \"More games\" panel came up");
        var panel = MenuSight.Object(PromoPaths.MoreGames)!.GetComponent<CustomNativeAdvanceAdAutoLoader>()!;
        var catalogue = Registry().Catalogue(0)!;
        _hands.WaitFor(() => Enumerable.Range(0, 4).All(i => panel.GameImageArray[i] is { SceneObject.ActiveInHierarchy: true, sprite: not null }),
            WalkHands.StepFrames, () => "the panel's four pictures did not show");
        var names = panel.GameNamesArray.Select(t => t.text).ToArray();
        // Compares order as well as content, and needs the panel to have exactly four name labels.
        if (!names.SequenceEqual(catalogue.gameNames.Take(4))) throw new MenuStepFailed($"the panel names {string.Join(", ", names)}, the catalogue {string.Join(", ", catalogue.gameNames)}");
        return $"{string.Join(", ", names)} with their pictures";
    }

    string? Install()
    {
        var promotion = Registry().Promotion(0)!;
        _hands.WaitFor(() => MenuSight.Shown(PromoPaths.Promotion(0)), WalkHands.StepFrames, () => "list 0's full-screen promotion did not come up with the panel");
        // Done while the promotion is still up, because INSTALL closes it.
        CheckNotThisGame(promotion);
        var before = _links.Opened.Count;
        // Asks for exactly one more link than before: a press that opened none, or two, runs into
        // the wait's limit and fails the step.
        _hands.Click(PromoPaths.PromotionInstall(0), () => _links.Opened.Count == before + 1 && !MenuSight.Shown(PromoPaths.Promotion(0)),
            "the promotion closed and its store page went to the link opener");
        return $"{Path.GetFileName(promotion.ShownPictureLink)}; opened {_links.Opened[^1]}";
    }

    string? StoreLink()
    {
        var catalogue = Registry().Catalogue(0)!;
        var before = _links.Opened.Count;
        // The card index is 0-based, so 1 is the button under Game2, which is why the expected
        // address comes from Game2UrlWithoutInternet.
        _hands.Click(PromoPaths.MoreGamesGet(1), () => _links.Opened.Count == before + 1, "game 2's store page went to the link opener");
        // The catalogue's link is put through DesktopAddress first, because the recorder holds the
        // address in the form the launcher was given.
        var want = ExternalLinks.DesktopAddress(catalogue.Game2UrlWithoutInternet);
        if (_links.Opened[^1] != want) throw new MenuStepFailed($"GET opened {_links.Opened[^1]}, not game 2's {want}");
        _hands.Click(PromoPaths.MoreGamesClose, () => !MenuSight.Shown(PromoPaths.MoreGames), "the panel closed");
        return $"opened {_links.Opened[^1]}";
    }

    string? Gauge()
    {
        var progress = DatabaseManager.instance ?? throw new MenuStepFailed("the progress store is gone");
        // Stores mode, level and vehicle directly and loads the gameplay scene, skipping the
        // showroom and grid that MenuWalk presses through.
        progress.SetCurrentMode(0);
        progress.SetCurrentLevel(0);
        progress.SetCurrentVehicle(0);
        _runtime.Scenes.Load(LevelCatalog.GameplayScene(0));
        _hands.WaitFor(() => Level() is { levelInfo: not null, vehicleObj: not null }, MenuWalk.LoadFrames, () => "level 1 did not come up");
        // Ads load in real time and a run without a window plays faster than that: one is loaded before the drive.
        _hands.WaitReal(InterstitialReady, AdSeconds, () => $"no interstitial loaded on either network ({Units()})");
        _hands.Click(AdsPaths.ObjectiveStart, () => Level() is { IsDriving: true }, "the level is being driven");
        _hands.WaitFor(() => MenuSight.Shown(PromoPaths.NextAdGauge), WalkHands.StepFrames, () => "the next-ad gauge did not show");
        // Lets the count move on for 2 s first, so the label is read while it is running.
        _hands.Play(2f, "the gauge counts");
        var text = MenuSight.TextAt(PromoPaths.NextAdSeconds) ?? "";
        var want = NextAdTimerUIController.RemainingTimeToShowAd(Facade()!.inGameAdsDelayTime, Periodic().timeCounterToShowAd);
        // The last four characters, " SEC", are cut off and the rest is read as a whole number.
        // With 57 expected, "56 SEC" to "58 SEC" pass; the margin of one covers rounding and a
        // label drawn a moment before the counter was read.
        if (!text.EndsWith(" SEC", StringComparison.Ordinal) || Math.Abs(int.Parse(text[..^4], System.Globalization.CultureInfo.InvariantCulture) - want) > 1)
            throw new MenuStepFailed($"the gauge reads '{text}', not about {want} SEC");
        return $"\"{text}\" with a gameplay-ad period of {Facade()!.inGameAdsDelayTime:0} s";
    }

    string? Countdown()
    {
        var periodic = Periodic();
        var period = Facade()!.inGameAdsDelayTime;
        // The period plus 20 s at 60 frames a second, doubled for slack: a period of 60 s gives
        // (60 + 20) * 60 * 2 = 9600 frames.
        var frames = (int)((period + 20f) * 60f * 2f);
        _hands.WaitFor(() => periodic.CountingDown, frames, () => $"no countdown after {periodic.timeCounterToShowAd:0} s of driving (interstitials: {Units()})");
        var seen = new HashSet<string>();
        _hands.WaitFor(() =>
        {
            // The label is sampled before the black screen is tested, so a number still showing in
            // the final pass is counted; the set drops the repeats from frame to frame.
            if (periodic.timeCounterTextComponent is { SceneObject.ActiveInHierarchy: true } t) seen.Add(t.text);
            return periodic.canvasBlackAdsInstantiateObject is { ActiveInHierarchy: true };
        }, WalkHands.StepFrames, () => "the black screen did not follow the countdown");
        // Keeps what stands between the red colour tag and the next tag: a text ending in
        // <color="red">2</color> gives "2". Distinct merges texts that differ only outside the
        // number.
        var numbers = seen.Select(s => s.Split("<color=\"red\">")[^1].Split('<')[0]).Distinct().ToArray();
        if (!numbers.SequenceEqual(["2", "1", "0"])) throw new MenuStepFailed($"the countdown showed {string.Join(", ", numbers)}, not 2, 1, 0");
        return $"after {period:0} s of driving; counted 2, 1, 0, then the black screen";
    }

    string? Interstitial()
    {
        _hands.WaitReal(() => FullScreen() is not null, AdSeconds, () => "no interstitial came up after the countdown");
        var view = FullScreen()!;
        var what = CloseAd(view);
        // A counter below the period shows that it was reset, since it had to reach the period for
        // the countdown to start.
        _hands.WaitFor(() => Periodic() is { CountingDown: false } p && p.timeCounterToShowAd < Facade()!.inGameAdsDelayTime, WalkHands.StepFrames,
            () => "the gameplay ad did not finish and count again from 0");
        return $"{what} shown and closed; counting again from 0";
    }

    string? SelfPromotion()
    {
        var gm = Level() ?? throw new MenuStepFailed("the level went away");
        // The walk gives no driving input, so the level is left to run out of time. The limit is
        // the time left plus 30 s, in frames: 90 s left gives (90 + 30) * 60 = 7200.
        var limit = (int)((gm.timeLeft + 30) * 60f);
        // Also waits until no ad is up, as one would cover the failed screen's icon.
        _hands.WaitFor(() => MenuSight.Shown(AdsPaths.FailedScreen) && FullScreen() is null, limit, () => $"the level did not fail ({gm.timeLeft:0} s left)");
        const string icon = "Gameplay/Screens/Failed/PromoIcon/Icon";
        _hands.Click(icon, () => MenuSight.Shown(PromoPaths.Promotion(1)), "list 1's full-screen promotion came up");
        var promotion = Registry().Promotion(1)!;
        // With this game named first in list 1's document, the flag must be false and the picture
        // shown must be the second one; both are checked, along with the address.
        if (promotion.firstChartboostImageFlag) throw new MenuStepFailed("list 1's document names this game first, yet the featured game is promoted");
        CheckNotThisGame(promotion);
        if (promotion.ShownPictureLink != promotion.ChartboostSecondImageLink)
            throw new MenuStepFailed($"the promotion shows {promotion.ShownPictureLink}, not the second game's picture");
        _hands.Click(PromoPaths.PromotionClose(1), () => !MenuSight.Shown(PromoPaths.Promotion(1)), "the promotion closed");
        _hands.Click(PromoPaths.MoreGamesClose, () => !MenuSight.Shown(PromoPaths.MoreGames), "the panel closed");
        return $"the featured game is this one: {Path.GetFileName(promotion.ShownPictureLink)} for {promotion.GameURL} instead";
    }

    /// <summary>The server stopped; every run-long object goes and Boot starts again, as a new start of the game.</summary>
    string? OfflineStart()
    {
        var server = PublisherControl.For(_hands)!;
        // The outage is given a length in seconds, so the checks that follow are timed against a
        // server that is due to come back.
        if (!server.StartOutage(OutageSeconds, out var why)) throw new MenuStepFailed("the server did not take its outage: " + why);
        // Boot must not start while the server still answers, or its downloads could succeed and
        // spoil the check.
        _hands.WaitReal(() => !server.Answers(), 5, () => "the server still answers");
        // Copied to an array first, because destroying a root may change the list being walked.
        // Stored preferences are not touched, so consent and policy stay answered and the menu is
        // expected without a press.
        foreach (var root in _runtime.Scenes.PersistentScene.RootObjects.ToArray()) root.Destroy();
        _hands.Frame();
        _runtime.Scenes.Load(MenuPaths.BootScene);
        _hands.WaitFor(() => InMenu() && MenuSight.Shown(MenuPaths.MainPanel), MenuWalk.LoadFrames, () => $"the main menu did not come back (loaded scenes: {MenuSight.Scenes(_runtime)})");
        // Fetched only after the restart, since the earlier registry belonged to the objects just
        // destroyed.
        var registry = Registry();
        _hands.WaitReal(() => Enumerable.Range(0, 2).All(i => registry.Catalogue(i) is { LinksDone: true, NamesDone: true, PicturesDone: true }), 30,
            () => "the catalogues' downloads did not end with the server stopped");
        // Gives a late icon, panel or message ten seconds to turn up before their absence is
        // checked.
        _hands.Play(10f, "the menu stays up without the server");
        var toasts = _runtime.Toasts.Current;
        if (MenuSight.Shown(PromoPaths.MenuIcon)) throw new MenuStepFailed("the menu's promotional icon shows with nothing downloaded");
        if (MenuSight.Shown(PromoPaths.MoreGames) || MenuSight.Shown(PromoPaths.Promotion(0)) || MenuSight.Shown(PromoPaths.Promotion(1)))
            throw new MenuStepFailed("a promotion panel shows with nothing downloaded");
        if (toasts.Count > 0) throw new MenuStepFailed($"the player was told: {string.Join(" / ", toasts)}");
        var pictures = Enumerable.Range(0, 2).Sum(i => registry.Catalogue(i)!.PicturesArrived);
        if (pictures != 0) throw new MenuStepFailed($"{pictures} pictures arrived from a stopped server");
        return "no pictures, no icon, no panel, nothing said to the player";
    }

    // ----- helpers ------------------------------------------------------------------------------

    void CheckNotThisGame(ChartboostManager promotion)
    {
        // Comes first because the address and picture tested below mean nothing until the document
        // has been read.
        if (!promotion.DocumentRead) throw new MenuStepFailed("the promotion's document was not read");
        // Recognises this game's page in two ways: the exact store address, or any address that
        // ends in its identifier.
        if (promotion.GameURL == ExternalLinks.StorePage() || promotion.GameURL.EndsWith("id=" + Application.Identifier, StringComparison.Ordinal))
            throw new MenuStepFailed($"the promotion sends the player to this game's own page ({promotion.GameURL})");
        if (promotion.ChartboostImage?.sprite is null) throw new MenuStepFailed("the promotion shows without its picture");
    }

    static CustomCrossPromotionalReferenceContainer Registry() =>
        CustomCrossPromotionalReferenceContainer.instance ?? throw new MenuStepFailed("there is no cross-promotion registry");

    static ShowAdsPeriodicallyGamePlay Periodic() =>
        ShowAdsPeriodicallyGamePlay.instance ?? throw new MenuStepFailed("the gameplay scene has no periodic gameplay ads");

    /// <summary>
    /// Null until the game has created it. Callers that use it without a check run after Boot has
    /// waited for it.
    /// </summary>
    static ShowAdsController? Facade() => ShowAdsController.instance;

    static AdFullScreenView? FullScreen() => AdPresenter.Existing?.FullScreen;

    /// <summary>
    /// One network with an interstitial ready is enough; a missing facade counts as not ready.
    /// </summary>
    static bool InterstitialReady() => Facade() is { } f && (f.Admob.InterstitialReady() || f.Max.InterstitialReady());

    /// <summary>
    /// Goes into failure messages only: it shows whether ads were off, a network had not started,
    /// or a unit failed to load and with what error.
    /// </summary>
    static string Units() =>
        $"ads started {Facade()?.AdsStarted}, interstitials on {Facade()?.showInterstitialAdsFlag}, MAX started {Platform.Ads.Max.MaxAds.Shared.IsInitialized}, AdMob started {AdmobAdsController.isAdmobInitialized}; units: " +
        string.Join(", ", Platform.Ads.Max.MaxAds.Shared.Snapshot().Units.Concat(Platform.Ads.Admob.AdmobAds.Shared.Snapshot().Units)
            .Where(u => u.Format == AdFormat.Interstitial).Select(u => $"{u.State}{(u.LastError is { } e ? " (" + e + ")" : "")}"));

    bool InMenu() => _runtime.Scenes.GetSceneByName(MenuPaths.MenuScene) is not null;

    /// <summary>
    /// Treats a destroyed manager as none, so waits do not pick up the level of a scene that has
    /// gone.
    /// </summary>
    static GameManager? Level() => GameManager.instance is { IsDestroyed: false } gm ? gm : null;

    void TryClick(string path, Func<bool> effect)
    {
        // The networks' form can come up over the panel in mid-press. That failure is swallowed,
        // and Boot's loop answers the form and tries the panel again; with no form up, the failure
        // goes on to the caller.
        try { _hands.Click(path, effect, "the answer was taken"); }
        catch (MenuStepFailed) when (ConsentForm.Shown is not null) { }
    }

    /// <summary>Closes whatever full-screen ads come up in the given real seconds; says what it closed.</summary>
    List<string> DismissAds(double seconds)
    {
        var closed = new List<string>();
        var clock = Stopwatch.StartNew();
        // Runs for the full window even when no ad comes, and beyond it while one is still up.
        // With Boot's 8 s the hard limit is 8 + 40 = 48 s.
        while (clock.Elapsed.TotalSeconds < seconds || FullScreen() is not null)
        {
            if (clock.Elapsed.TotalSeconds > seconds + AdSeconds) throw new MenuStepFailed("a full-screen ad did not go away");
            if (FullScreen() is { } view) closed.Add(CloseAd(view));
            else _hands.Frame();
        }
        return closed;
    }

    string CloseAd(AdFullScreenView view)
    {
        // Read before the press, while the ad's labels are still there; Trim removes the stray
        // space when either is missing.
        var what = $"{view.network?.text} {view.title?.text}".Trim();
        // The ad may also go away by itself, in which case there is nothing to press. Comparing
        // with this view, not with null, means another ad following at once still counts as this
        // one being closed.
        _hands.WaitReal(() => view.CloseAvailable || FullScreen() != view, AdSeconds, () => "the ad's close button did not come up");
        if (FullScreen() == view) _hands.Click(view.closeButton!.SceneObject.Path, () => FullScreen() != view, "the ad closed");
        return what;
    }
}
