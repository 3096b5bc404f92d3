/*
 * Checks how ShowAdsController decides whether a full-screen ad may show, which network serves it,
 * and how it manages banners and overlay canvases. Scripted networks stand behind it and record
 * the calls they get, so results are read from those records. Ready supplies a game in which
 * everything is available, and each test then takes away readiness, a flag, the network or time.
 * Spacing is measured in game time, which the tests advance by stepping frames at 60 to the
 * second.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Tests.Ads;

public class FacadeTests
{
    /// <summary>A headless game with the facade over two scripted networks with every ad ready.</summary>
    internal static (Harness Game, ScriptedAds Ads) Ready()
    {
        // The caller has to dispose the returned game.
        var game = new Harness();
        var ads = new ScriptedAds();
        // Every ad starts out ready, so a refusal in a test can only come from the condition that
        // test changes.
        foreach (var n in new[] { ads.Max, ads.Admob }) n.Interstitial = n.Rewarded = n.AppOpen = true;
        game.Step();
        return (game, ads);
    }

    static void Request(ShowAdsController facade, string kind)
    {
        // There is no default case: an unlisted kind requests nothing, so a new kind in the test
        // rows needs its own case here.
        switch (kind)
        {
            case "interstitial": facade.ShowInterstitialAd(false, false); break;
            case "rewarded": facade.ShowRewardedAd(false); break;
            case "app-open": facade.ShowAppOpenAd(); break;
        }
    }

    /// <summary>
    /// Adds up both networks, so the spacing tests do not depend on which one serves.
    /// </summary>
    static int ShownCount(ScriptedAds ads) => ads.Max.Shown.Count() + ads.Admob.Shown.Count();

    [Theory]
    [InlineData(null, 0f, "interstitial", true)]          // right after start: the stamps at -30 hold nothing back
    [InlineData("interstitial", 5f, "interstitial", false)]
    [InlineData("interstitial", 10.1f, "interstitial", true)]
    [InlineData("app-open", 3f, "interstitial", false)]   // an app-open ad holds interstitials back too
    [InlineData("rewarded", 0.1f, "interstitial", true)]  // a rewarded ad does not
    [InlineData("rewarded", 20f, "rewarded", false)]      // rewarded spacing 30 s
    [InlineData("rewarded", 30.1f, "rewarded", true)]
    [InlineData("interstitial", 3f, "app-open", false)]   // app-open ads keep 5 s from every full-screen ad
    [InlineData("rewarded", 4.9f, "app-open", false)]
    [InlineData("app-open", 5.1f, "app-open", true)]
    public void Requests_keep_their_spacing_in_game_time(string? first, float secondsBetween, string second, bool secondShown)
    {
        var (game, ads) = Ready();
        using var _ = game;
        if (first is not null)
        {
            Request(ads.Facade, first);
            // The first ad must really have been shown; otherwise there would be no spacing for
            // the second request to run into.
            Assert.Equal(1, ShownCount(ads));
        }
        // Seconds become frames, rounded up so the wait is never cut short: 5 s is 300 frames.
        game.Step((int)MathF.Ceiling(secondsBetween * 60f));
        // Counted afresh so that the comparison sees only the second request, whether or not a
        // first one was made.
        var before = ShownCount(ads);
        Request(ads.Facade, second);
        Assert.Equal(secondShown, ShownCount(ads) == before + 1);
    }

    [Fact]
    public void While_time_stands_still_the_spacing_does_not_run_down()
    {
        var (game, ads) = Ready();
        using var _ = game;
        ads.Facade.ShowInterstitialAd(false, false);
        Time.timeScale = 0f;
        // Twice the 10 s spacing in frames, yet the next request is still refused because the
        // clock has not moved.
        game.Step(20 * 60);
        ads.Facade.ShowInterstitialAd(false, false);
        Assert.Single(ads.Max.Shown);
        Time.timeScale = 1f;
        // 606 frames are 10.1 s, just over the spacing. The frames stepped at scale 0 count for
        // nothing.
        game.Step(10 * 60 + 6);
        ads.Facade.ShowInterstitialAd(false, false);
        Assert.Equal(2, ads.Max.Shown.Count());
    }

    [Theory]
    [InlineData(false, true, true, "max")]
    [InlineData(true, true, true, "admob")]
    [InlineData(true, true, false, "max")]    // forced to the second network, which has nothing: the other serves
    [InlineData(false, false, true, "admob")]
    [InlineData(false, false, false, null)]
    public void The_preferred_network_serves_and_the_other_stands_in(bool forceAdmob, bool maxReady, bool admobReady, string? served)
    {
        foreach (var kind in new[] { "interstitial", "rewarded" })
        {
            // Each kind gets a new game, so the first kind's recorded calls and time stamps cannot
            // affect the second.
            var (game, ads) = Ready();
            using var _ = game;
            ads.Max.Interstitial = ads.Max.Rewarded = maxReady;
            ads.Admob.Interstitial = ads.Admob.Rewarded = admobReady;
            // Only the rewarded call's return value is checked; for interstitials the recorded
            // calls alone show the outcome.
            var shown = true;
            if (kind == "interstitial") ads.Facade.ShowInterstitialAd(forceAdmob, false);
            else shown = ads.Facade.ShowRewardedAd(forceAdmob);
            // Both lists are compared in full, so the network that should not serve must have
            // shown nothing at all.
            Assert.Equal(served == "max" ? ["show " + kind] : [], ads.Max.Shown);
            Assert.Equal(served == "admob" ? ["show " + kind] : [], ads.Admob.Shown);
            if (kind == "rewarded") Assert.Equal(served is not null, shown);
        }
    }

    [Theory]
    [InlineData("no network")]
    [InlineData("switched off")]
    [InlineData("too soon")]
    [InlineData("none ready")]
    public void A_rewarded_request_that_cannot_be_served_shows_the_notice_for_two_seconds(string why)
    {
        var (game, ads) = Ready();
        using var _ = game;
        switch (why)
        {
            case "no network": game.Runtime.Network = new ManualNetworkStatus(false); break;
            case "switched off": ads.Facade.showRewardedAdsFlag = false; break;
            // Pretends a rewarded ad was shown 20 s ago, inside the 30 s spacing.
            case "too soon": ads.Facade.lastTimeRewardedInterstitialAdCalled = Time.time - 20f; break;
            case "none ready": ads.Max.Rewarded = ads.Admob.Rewarded = false; break;
        }
        Assert.False(ads.Facade.ShowRewardedAd(false));
        Assert.Empty(ads.Max.Shown.Concat(ads.Admob.Shown));
        Assert.True(ads.NoticeShown);
        Assert.Equal(ShowAdsController.NoVideoText, ads.Facade.adNotAvailableCanvasInstance!.GetComponentInChildren<Text>()!.text);
        // 115 frames are about 1.92 s and the 10 that follow make about 2.08 s, so the notice has
        // to vanish between the two checks.
        game.Step(115);
        Assert.True(ads.NoticeShown);
        game.Step(10);
        Assert.False(ads.NoticeShown);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Overlays_are_made_once_kept_across_scenes_and_made_again_after_a_destroy()
    {
        var (game, ads) = Ready();
        using var _ = game;
        var facade = ads.Facade;
        facade.ShowBlackAppOpenCanvas();
        var first = facade.canvasBlackAppOpenInstantiateObject!;
        facade.ShowBlackAppOpenCanvas();
        Assert.Same(first, facade.canvasBlackAppOpenInstantiateObject);
        // The second call must reuse the canvas, so only one object of that name may exist.
        Assert.Single(Find.All<Canvas>(), c => c.SceneObject.Name == "AdBlackAppOpen");
        Assert.True(first.IsPersistent);
        Assert.True(first.ActiveInHierarchy);

        facade.HideBlackAppOpenCanvas();
        Assert.False(first.ActiveInHierarchy);
        facade.DestroyBlackAppOpenCanvas();
        // Steps a frame before the check, so a destroy that is carried out at the end of the frame
        // counts too.
        game.Step();
        Assert.True(first.IsDestroyed);
        facade.ShowBlackAppOpenCanvas();
        // The field must not hand back the destroyed canvas; showing again has to build a new one.
        Assert.NotSame(first, facade.canvasBlackAppOpenInstantiateObject);
        Assert.True(facade.canvasBlackAppOpenInstantiateObject!.ActiveInHierarchy);

        // Hiding before anything was shown must do nothing, which the empty error list at the end
        // confirms.
        facade.HideBlackBarBannerCanvas();           // nothing to hide yet
        facade.ShowBlackBarBannerCanvas();
        Assert.True(facade.canvasBlackBarInstantiateObject!.ActiveInHierarchy);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Banner_calls_go_to_the_banner_network_and_its_errors_are_logged_and_passed_on()
    {
        var (game, ads) = Ready();
        using var _ = game;
        var facade = ads.Facade;
        facade.ShowBannerAd();                  // banners switched off
        facade.showBannerAdsFlag = true;
        facade.ShowBannerAd();
        facade.doShowMediatedBanner = true;
        facade.HideBannerAd();
        facade.DestroyBannerAd();
        // One entry from two show calls: the first was dropped because banners were off. With
        // doShowMediatedBanner still false the second went to Admob, and the calls made after it
        // was set went to Max.
        Assert.Equal(["show banner"], ads.Admob.Calls);
        Assert.Equal(["hide banner", "destroy banner"], ads.Max.Calls);

        new SceneObject("LogSwitches").AddComponent<LogExtensions>().onlyDebugInEditorMode = false;
        var failing = new FailingBanner();
        // doShowMediatedBanner is still true, so replacing Max is what puts the failing network in
        // the path of ShowBannerAd.
        facade.Max = failing;
        // The error has to reach the caller as well as the log; swallowing it or only rethrowing
        // it would fail one of these checks.
        var e = Assert.Throws<InvalidOperationException>(facade.ShowBannerAd);
        Assert.Equal("no banner view", e.Message);
        Assert.Contains(game.Errors, m => m.Contains("no banner view"));
    }

    /// <summary>
    /// Only ShowBanner throws. The queries say no and the other calls do nothing, so the logged
    /// error can come from nowhere else in this network.
    /// </summary>
    sealed class FailingBanner : IAdNetwork
    {
        public bool Started => true;
        public bool InterstitialReady() => false;
        public void ShowInterstitial() { }
        public bool RewardedReady() => false;
        public void ShowRewarded() { }
        public bool AppOpenReady() => false;
        public void ShowAppOpen() { }
        public void LoadAppOpen() { }
        public void RequestBanner() { }
        public void ShowBanner() => throw new InvalidOperationException("no banner view");
        public void HideBanner() { }
        public void DestroyBanner() { }
        public void BeginFullScreenLoading() { }
    }
}
