/*
 * Tests the AdMob client on its own, without the game's controllers. Started builds a harness and
 * an initialised client, Load waits for one ad, and the tests then show or destroy that ad while
 * an EventLog keeps the order and the thread of every callback. The callbacks come from pool
 * threads, so results are waited for with AdsKit.Until and not read straight after a call.
 */
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;

namespace Ridgehaul.Game.Tests.Ads;

public class AdmobAdsTests
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it, which the tests do with a using
    /// on the discarded name. The log's first entry is the start itself.
    /// </summary>
    static (Harness Game, AdmobAds Admob, ScriptedFills Fills) Started(EventLog log)
    {
        var game = new Harness();
        var fills = new ScriptedFills();
        var admob = new AdmobAds(fills);
        AdmobInitStatus? status = null;
        admob.Initialize(s =>
        {
            status = s;
            log.Add("started");
        });
        AdsKit.Until(game, () => status is not null, "the start");
        Assert.Equal("Ready", status!.AdapterStates[AdmobAds.AdapterName]);
        Assert.True(admob.IsInitialized);
        return (game, admob, fills);
    }

    /// <summary>
    /// For loads that should succeed: a failure is only logged, and the wait then runs into its
    /// time limit. Use it once per log, because an earlier "loaded" entry would end the wait at
    /// once.
    /// </summary>
    static AdmobFullScreenAd Load(Harness game, Action<string, Action<AdmobFullScreenAd?, AdError?>> load, string unit, EventLog log)
    {
        AdmobFullScreenAd? loaded = null;
        load(unit, (ad, error) =>
        {
            log.Add(error is null ? "loaded" : "failed " + error.Code);
            loaded = ad;
        });
        AdsKit.Until(game, () => log.Has("loaded"), "the load");
        return loaded!;
    }

    [Fact]
    public void A_rewarded_interstitial_pays_through_its_callback_before_it_closes_and_shows_once()
    {
        var log = new EventLog();
        var (game, admob, fills) = Started(log);
        using var _ = game;
        var ad = Load(game, admob.LoadRewardedInterstitial, "admob-rewarded", log);
        // Single also proves that one load makes one request, and that a rewarded interstitial is
        // asked for in the Rewarded format.
        Assert.Equal(("admob", AdFormat.Rewarded, "admob-rewarded"), fills.Requests.Single());
        Assert.Contains("creative-1", ad.ResponseInfo);
        ad.OnAdFullScreenContentOpened += () => log.Add("opened");
        ad.OnAdPaid += (_, currency) => log.Add("paid " + currency);
        ad.OnAdFullScreenContentClosed += () => log.Add("closed");
        ad.OnAdFullScreenContentFailed += e => log.Add("show failed " + e.Code);
        Assert.True(ad.CanShowAd());

        ad.Show(_ => log.Add("reward"));
        game.Step();
        // An ad is used up as soon as it is shown, not when it closes.
        Assert.False(ad.CanShowAd());
        Assert.Equal(AdmobAds.DisplayName, AdPresenter.Existing!.FullScreen!.network!.text);
        AdsKit.Seconds(game, 10.1);
        game.Click(AdPresenter.Existing.FullScreen.closeButton!.SceneObject, "Close");
        AdsKit.Until(game, () => log.Has("closed"), "the close");
        // The reward has to come before the close, so that code acting on the close already knows
        // whether it was earned.
        Assert.Equal(["started", "loaded", "opened", "paid USD", "reward", "closed"], log.Names);
        Assert.DoesNotContain(game.Runtime.MainThreadId, log.Threads);

        // Showing the same ad again reports NotReady through the failure event instead of
        // throwing, and pays no second reward.
        ad.Show(_ => log.Add("reward"));
        AdsKit.Until(game, () => log.Has("show failed NotReady"), "the refused second show");
        Assert.Equal(1, log.Count("reward"));
    }

    [Fact]
    public void Loads_fail_with_the_fill_error_and_a_destroyed_ad_cannot_show()
    {
        var log = new EventLog();
        var (game, admob, fills) = Started(log);
        using var _ = game;
        // A queued result serves one request; the app-open load further down gets a normal fill
        // again.
        fills.Enqueue(ScriptedFills.NoFill);
        AdError? error = null;
        admob.LoadInterstitial("admob-interstitial", (ad, e) =>
        {
            Assert.Null(ad);
            error = e;
        });
        AdsKit.Until(game, () => error is not null, "the failed load");
        Assert.Equal(AdErrorCode.NoFill, error!.Code);
        // Single holds only while the interstitial is the one unit known, so the snapshot is read
        // before the app-open ad is loaded.
        Assert.Equal(("failed", 1), (admob.Snapshot().Units.Single().State, admob.Snapshot().Units.Single().Failures));

        var appOpen = Load(game, admob.LoadAppOpen, "admob-appopen", log);
        appOpen.Destroy();
        Assert.False(appOpen.CanShowAd());
        appOpen.OnAdFullScreenContentFailed += e => log.Add("show failed " + e.Code);
        appOpen.Show();
        AdsKit.Until(game, () => log.Has("show failed NotReady"), "the refused show");
        // No ad has been shown in this test, so the presenter may not exist at all; either way
        // there must be no full-screen view.
        Assert.Null(AdPresenter.Existing?.FullScreen);
    }
}
