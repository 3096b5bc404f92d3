/*
 * Exercises the facade's start-up step, InitialAdsCallForAllNetworks, over two scripted networks
 * and judges it by the calls they record. A test takes its harness and networks from Ready, sets
 * switches and readiness, then calls the step itself or through StartUp, which first marks the
 * server flags as arrived. Time is advanced by stepping the harness, 60 frames to the second, so
 * retry delays and the gap after an interstitial need no real waiting.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;

namespace Ridgehaul.Game.Tests.Ads;

public class StartUpTests
{
    static (Harness Game, ScriptedAds Ads) Ready() => FacadeTests.Ready();

    [Fact]
    public void A_banner_network_that_has_not_started_is_retried_after_5_10_and_15_s_then_left()
    {
        var (game, ads) = Ready();
        using var _ = game;
        var facade = ads.Facade;
        facade.showBannerAdsFlag = true;
        ads.Admob.Started = false;
        ads.Admob.StartedAnswers = new Queue<bool>([true]);   // started for the start-up step, not for the banner
        StartUp(facade);
        var start = Time.time;
        Assert.True(facade.AdsStarted);
        game.Step(90 * 60);
        // The two questions asked at start-up are skipped: the step's own, answered by the queued
        // true, and the banner's first try, answered false once the queue is empty. The rest are
        // retries, whose waits add up: 5, 5 + 10 = 15, 15 + 15 = 30. The 90 s stepped above leave
        // room for a further try, which would appear as a fourth entry.
        var retries = ads.Admob.StartedAsked.Skip(2).Select(t => MathF.Round(t - start)).ToList();
        Assert.Equal([5f, 15f, 30f], retries);
        Assert.Equal(3, facade.BannerLoadCount);
        Assert.DoesNotContain("request banner", ads.Admob.Calls);
    }

    /// <summary>Marks the flags as arrived (a download component that never runs) and calls the start-up step.</summary>
    static ShowAdsFlag_ServerDownload StartUp(ShowAdsController facade)
    {
        var flags = Flags();
        flags.dataDownloadedFromServerFlag = true;
        facade.InitialAdsCallForAllNetworks();
        return flags;
    }

    static ShowAdsFlag_ServerDownload Flags()
    {
        if (ShowAdsFlag_ServerDownload.instance is { } existing) return existing;
        var holder = new SceneObject("Flags");
        // The holder stays off until the component is disabled, so the component is never both
        // active and enabled, and the test alone decides when the flags count as arrived.
        holder.SetActive(false);
        var flags = holder.AddComponent<ShowAdsFlag_ServerDownload>();
        flags.Enabled = false;
        holder.SetActive(true);
        return flags;
    }

    [Theory]
    [InlineData("max", "admob", "flags")]
    [InlineData("max", "flags", "admob")]
    [InlineData("admob", "max", "flags")]
    [InlineData("admob", "flags", "max")]
    [InlineData("flags", "max", "admob")]
    [InlineData("flags", "admob", "max")]
    public void Ad_loading_starts_once_on_the_last_of_the_three_readiness_events_in_any_order(string a, string b, string c)
    {
        var (game, ads) = Ready();
        using var _ = game;
        var facade = ads.Facade;
        facade.showBannerAdsFlag = true;
        // A scripted network counts as started from its creation, so both are reset here to make
        // their start an event of its own.
        ads.Max.Started = ads.Admob.Started = false;
        var flags = Flags();
        string[] order = [a, b, c];
        for (var i = 0; i < order.Length; i++)
        {
            switch (order[i])
            {
                case "max": ads.Max.Started = true; break;
                case "admob": ads.Admob.Started = true; break;
                case "flags": flags.dataDownloadedFromServerFlag = true; break;
            }
            facade.InitialAdsCallForAllNetworks();
            Assert.Equal(i == 2, facade.AdsStarted);
            // Calls ending in a question mark only ask about readiness and are allowed early; a
            // load, banner request or show before the third event fails.
            if (i < 2) Assert.DoesNotContain(ads.Max.Calls.Concat(ads.Admob.Calls), call => !call.EndsWith('?'));
        }
        // A fourth call after everything is ready: a second start would add entries to the exact
        // lists below.
        facade.InitialAdsCallForAllNetworks();
        Assert.Equal(["request banner", "load app-open", "interstitial?", "rewarded?"], ads.Admob.Calls);
        Assert.Equal(["load app-open", "rewarded?", "begin loading"], ads.Max.Calls);
    }

    [Fact]
    public void With_interstitials_switched_off_the_start_up_step_loads_banners_only()
    {
        var (game, ads) = Ready();
        using var _ = game;
        ads.Facade.showBannerAdsFlag = true;
        ads.Facade.showInterstitialAdsFlag = false;
        StartUp(ads.Facade);
        Assert.True(ads.Facade.AdsStarted);
        // The interstitial switch also holds back app-open loading and the readiness questions,
        // yet the step still counts as started.
        Assert.Equal(["request banner"], ads.Admob.Calls);
        Assert.Empty(ads.Max.Calls);
    }


    [Theory]
    [InlineData(true, false, 3f, "")]            // within 5 s of the interstitial
    [InlineData(true, false, 6f, "admob")]       // the foreground notice: the second network first
    [InlineData(true, true, 6f, "max")]          // the pause notice comes first and holds the other back
    [InlineData(false, false, 6f, "")]           // before ads have started nobody listens to the foreground
    [InlineData(false, true, 6f, "max")]
    public void Coming_back_to_the_front_shows_one_app_open_ad_at_most(bool started, bool afterPause, float secondsAfterInterstitial, string served)
    {
        var (game, ads) = Ready();
        using var _ = game;
        var facade = ads.Facade;
        facade.doShowAppOpenAfterAd = afterPause;
        if (started) StartUp(facade);
        facade.ShowInterstitialAd(false, false);
        // 3 s gives 180 frames and 6 s gives 360, one on each side of the 5 s gap. Losing and
        // regaining focus then get a frame each, so neither change is missed.
        game.Step((int)(secondsAfterInterstitial * 60f));
        game.Backend.SetFocus(false);
        game.Step();
        game.Backend.SetFocus(true);
        game.Step();
        // The interstitial shown earlier is filtered out, and the network's name is put in front
        // so that the comparison tells who served the ad and catches a second one.
        var shown = ads.Max.Shown.Select(c => "max " + c).Concat(ads.Admob.Shown.Select(c => "admob " + c)).Where(c => c.EndsWith("app-open"));
        Assert.Equal(served == "" ? [] : [served + " show app-open"], shown);
    }
}
