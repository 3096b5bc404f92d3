/*
 * Drives the Applovin controller through ControllerRig, which runs the real network clients over
 * scripted fills and steps game time in 0.05 s frames. A test sets up its fills or flags, starts
 * the networks, and then triggers loading, since asking whether an ad is available is what sends
 * out the first load. After stepping frames it reads the rig's load counts and load times, the
 * controller's flags or the time scale. Fills must be scripted before the query that uses them up.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests.Ads;

public class ApplovinControllerTests
{
    const string Interstitial = "max-interstitial-test";
    const string Rewarded = "max-rewarded-test";

    /// <summary>
    /// Pairs each time with the one after it, so n loads give n - 1 gaps: loads at 0, 2 and 6 s
    /// give 2 and 4.
    /// </summary>
    static float[] Gaps(List<float> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToArray();

    /// <summary>Each gap is the scheduled wait plus at most a few frames of hand-over.</summary>
    static void AssertGaps(float[] expected, float[] actual)
    {
        // Checked first so that a missing retry fails as a wrong count and not as an index out of
        // range.
        Assert.Equal(expected.Length, actual.Length);
        // The upper tolerance is four rig frames, so an expected 2 s wait passes anywhere from
        // 1.99 to 2.2 s.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(actual[i], expected[i] - 0.01f, expected[i] + 0.2f);
    }

    [Fact]
    public void Without_consent_the_network_is_never_started_and_every_query_says_no()
    {
        using var rig = new ControllerRig(ConsentStatus.Unknown);
        rig.Until(() => ConsentForm.Shown is not null, "the consent form"); // and nobody answers it
        Thread.Sleep(400); // longer than the network's start would take
        // The sleep let only real time pass; these frames let anything queued for the main thread
        // run before the checks.
        rig.Frames(1f);

        Assert.False(rig.Max.IsInitialized);
        Assert.False(rig.MaxController.IsInitialized());
        Assert.False(rig.MaxController.IsInterstitialAdAvailable());
        Assert.False(rig.MaxController.IsRewardedAdAvailable());
        Assert.Empty(rig.Fills.Requests);
    }

    [Theory]
    [InlineData(false, new[] { 2f, 4f, 8f, 16f })]                  // the fifth failure in a row ends interstitial loading for the run
    [InlineData(true, new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f })]    // rewarded loads never give up; the wait stops growing at 64 s
    public void Failed_loads_are_retried_after_doubling_waits(bool rewarded, float[] waits)
    {
        using var rig = new ControllerRig();
        rig.Fills.Default = ScriptedFills.NoFill;
        rig.StartNetworks();
        if (rewarded) rig.MaxController.IsRewardedAdAvailable();
        else rig.MaxController.IsInterstitialAdAvailable();
        // Interstitial waits add up to 30 s, and the extra 100 s would reveal a sixth load even
        // after a 32 s wait. Rewarded waits add up to 190 s, so 191 s covers the eight loads that
        // make seven gaps.
        rig.Frames(waits.Sum() + (rewarded ? 1f : 100f));

        var times = rig.LoadTimes[rewarded ? Rewarded : Interstitial];
        AssertGaps(waits, Gaps(times).Take(waits.Length).ToArray());
        if (rewarded) return;
        Assert.Equal(5, times.Count);
        // After giving up, the in-progress flag stays set, and a further query neither finds an ad
        // nor starts another load.
        Assert.True(rig.MaxController.isInterstitialInProgress);
        Assert.False(rig.MaxController.IsInterstitialAdAvailable());
        rig.Frames(1f);
        Assert.Equal(5, rig.Loads(Interstitial));
    }

    [Fact]
    public void A_load_that_succeeds_after_failures_starts_the_next_failure_count_from_the_beginning()
    {
        using var rig = new ControllerRig();
        var ad = AdFill.Of(ScriptedFills.Creative(secondsBeforeClose: 0f));
        // One fill per load in order: loads at about 0 and 2 s fail and the one at 6 s succeeds,
        // inside the 7 s run below. The last two serve the load after closing and its retry.
        rig.Fills.Enqueue(ScriptedFills.NoFill, ScriptedFills.NoFill, ad, ScriptedFills.NoFill, ad);
        rig.StartNetworks();
        rig.MaxController.IsInterstitialAdAvailable();
        rig.Frames(7f);
        Assert.True(rig.MaxController.IsInterstitialAdAvailable());
        Assert.Equal(0, rig.MaxController.interstitialRetryAttempt);

        rig.Act(rig.MaxController.ShowInterstitialAd);
        rig.CloseAd(); // hidden: the next load fails, and is retried after 2 s again
        rig.Frames(3f);

        // Four gaps come out of five loads. The one at index 2 runs from the successful load to
        // the one after closing, so it depends on when the ad was shown and is left out.
        AssertGaps([2f, 4f, 2f], Gaps(rig.LoadTimes[Interstitial]).Where((_, i) => i != 2).ToArray());
        Assert.True(rig.MaxController.IsInterstitialAdAvailable());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // shown over a paused game: play runs again once the ad is gone
    public void An_interstitial_stops_play_while_it_is_up_and_leaves_the_time_scale_at_1(float scaleBefore)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.MaxController.IsInterstitialAdAvailable();
        rig.Frames(0.2f);
        // Changed only once the ad has loaded, so the loading frames run at the scale the rig
        // started with.
        Time.timeScale = scaleBefore;

        rig.Act(rig.MaxController.ShowInterstitialAd);
        Assert.True(rig.Presenter!.IsShowingFullScreen);
        Assert.Equal(0f, Time.timeScale);
        rig.CloseAd();
        // The row that starts at 0 shows that closing sets the scale to 1 and does not restore the
        // earlier value.
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    public void Full_screen_loading_waits_for_the_server_flags_and_starts_what_they_allow(bool interstitials, bool rewardedAds, int interstitialLoads, int rewardedLoads)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.Facade.showInterstitialAdsFlag = interstitials;
        rig.Facade.showRewardedAdsFlag = rewardedAds;
        rig.MaxController.InitializeAllAds();
        Assert.False(rig.MaxController.isLocallyInitializedFlag); // the flags have not arrived yet

        ShowAdsFlag_ServerDownload.instance!.dataDownloadedFromServerFlag = true;
        rig.MaxController.InitializeAllAds();
        // Repeated on purpose: the load counts below stay at one, so a second call must not load
        // again.
        rig.MaxController.InitializeAllAds();
        rig.Frames(0.2f);

        Assert.True(rig.MaxController.isLocallyInitializedFlag);
        Assert.Equal(interstitialLoads, rig.Loads(Interstitial));
        Assert.Equal(rewardedLoads, rig.Loads(Rewarded));
    }

    [Fact]
    public void Banners_show_themselves_when_they_load_and_none_are_made_without_network()
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.Network.IsReachable = false;
        rig.MaxController.RequestBannerAd();
        rig.Frames(0.5f);
        // Without network the request stops before a banner unit is even created, which is
        // stricter than a failed load.
        Assert.Empty(rig.Max.Snapshot().Units);

        rig.Network.IsReachable = true;
        rig.MaxController.RequestBannerAd();
        // Nothing here calls a show method; one request has to bring up both banners.
        rig.Until(() => rig.Presenter!.VisibleBanners.Count == 2, "both banners on screen");
        rig.MaxController.HideBannerAd();
        Assert.Empty(rig.Presenter!.VisibleBanners);
    }
}
