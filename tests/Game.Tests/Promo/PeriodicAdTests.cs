/*
 * Tests the interstitial that comes up during driving, from its counter through the countdown and
 * black screen to the ad, and the gauge that shows the time left. The constructor starts a flat
 * level, waits for the ad facade and the gameplay ads to exist and then puts scripted networks
 * behind them, with a period of 20 s. Tests move the level on to driving, change one condition and
 * step time on. They read the gameplay ads' counter, their canvases and the networks' lists of
 * shown ads.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Tests.Ads;
using Ridgehaul.Game.Tests.Gameplay;

namespace Ridgehaul.Game.Tests.Promo;

/// <summary>The gameplay interstitial and its gauge in the real gameplay scene, over scripted ad networks.</summary>
public sealed class PeriodicAdTests : IDisposable
{
    readonly LevelRun _game = LevelRun.Flat();
    readonly ScriptedAds _ads;

    public PeriodicAdTests()
    {
        // The level time is changed through a hook because it has to be in place before Start.
        _game.BeforeLevelStarts(info => info.levelTime = 600).Start();
        // Both singletons appear some frames after the start, and the lines below use the facade,
        // so the wait must come first.
        _game.RunUntil(() => ShowAdsController.instance is not null && GameplayAds is not null, 5f, "the facade and the gameplay ads");
        _ads = new ScriptedAds();
        _ads.Admob.Interstitial = true;
        var f = _ads.Facade;
        f.doShowInGameAds = true;
        f.inGameAdsDelayTime = 20f;
        f.interstitialAdDelayTime = 10f;
    }

    public void Dispose() => _game.Dispose();

    static ShowAdsPeriodicallyGamePlay? GameplayAds => ShowAdsPeriodicallyGamePlay.instance;

    /// <summary>
    /// Gives an empty text while the countdown canvas has not been made, so it can be read at any
    /// frame.
    /// </summary>
    static string Countdown => GameplayAds!.canvasBlackAdsCounterInstantiateObject?.GetComponentInChildren<Text>()?.text ?? "";

    [Fact]
    public void After_the_period_of_driving_a_3_s_countdown_then_the_black_screen_then_the_interstitial_and_counting_again()
    {
        _game.ToDriving();
        var started = Time.time;
        _game.RunUntil(() => GameplayAds!.CountingDown, 25f, "the countdown");
        Assert.InRange(Time.time - started, 19.9f, 20.1f);
        var numbers = new List<string>();
        _game.RunUntil(() =>
        {
            // Keeps a text once for as long as it stays the same, so the list holds the sequence
            // seen and not one entry per frame.
            if (GameplayAds!.canvasBlackAdsCounterInstantiateObject is { ActiveInHierarchy: true } && (numbers.Count == 0 || numbers[^1] != Countdown)) numbers.Add(Countdown);
            return GameplayAds.canvasBlackAdsInstantiateObject is { ActiveInHierarchy: true };
        }, 4f, "the black screen");
        // Cuts the number out of the rich text: the part after the opening tag, up to the next
        // angle bracket. The 3 s countdown reads 2, 1, 0 and does not show a 3.
        Assert.Equal(["2", "1", "0"], numbers.Select(n => n.Split("<color=\"red\">")[1].Split('<')[0]));
        Assert.StartsWith("Ad. Loading.\r\nAd Will Show in <color=\"red\">", numbers[0]);
        // The black screen has to be up before the ad is asked for.
        Assert.Empty(_ads.Admob.Shown);

        _game.RunUntil(() => _ads.Admob.Shown.Any(), 1.2f, "the interstitial");
        Assert.False(GameplayAds!.canvasBlackAdsCounterInstantiateObject!.ActiveSelf);
        _game.RunUntil(() => !GameplayAds.canvasBlackAdsInstantiateObject!.ActiveSelf, 1.2f, "the black screen going");
        Assert.Equal(["show interstitial"], _ads.Admob.Shown); // AdMob first: the request forces it
        // The 5 s are made of 3 s of countdown, about 1 s of black screen before the ad and about
        // 1 s after it.
        Assert.InRange(GameplayAds.timeCounterToShowAd, 4.9f, 5.1f); // counted from 0 since the countdown began
    }

    [Theory]
    [InlineData("no network")]
    [InlineData("gameplay ads off")]
    [InlineData("paused")]
    [InlineData("not driving yet")]
    public void The_counter_stands_still_without_network_or_the_switch_while_paused_or_not_driving(string gate)
    {
        if (gate != "not driving yet") _game.ToDriving();
        else _game.ToObjective();
        switch (gate)
        {
            case "no network": _game.Runtime.Network = new ManualNetworkStatus(false); break;
            case "gameplay ads off": _ads.Facade.doShowInGameAds = false; break;
            case "paused": _game.Manager.Pause(); break;
        }
        var before = GameplayAds!.timeCounterToShowAd;
        // 30 s is well past the 20 s period, so a counter that ran in spite of the gate would have
        // started a countdown.
        _game.Runtime.Step(60 * 30);

        Assert.Equal(before, GameplayAds.timeCounterToShowAd);
        // The counter was also near zero when the gate closed, so the standstill is not that of a
        // period already used up.
        Assert.True(before < 0.1f);
        Assert.Equal(0, GameplayAds.Countdowns);
        Assert.Empty(_ads.Admob.Shown);
    }

    [Fact]
    public void With_no_interstitial_ready_the_counter_keeps_growing_and_one_that_arrives_late_comes_at_once()
    {
        _ads.Admob.Interstitial = false;
        _game.ToDriving();
        _game.Seconds(30f);
        Assert.InRange(GameplayAds!.timeCounterToShowAd, 29.9f, 30.1f);
        Assert.Equal(0, GameplayAds.Countdowns);

        // The period ran out 10 s ago, so two frames are enough for the countdown to begin. AdMob
        // still has nothing, which leaves the ad to the other network.
        _ads.Max.Interstitial = true;
        _game.Step(2);
        Assert.True(GameplayAds.CountingDown);
        _game.RunUntil(() => _ads.Max.Shown.Any(), 6f, "the late interstitial");
    }

    [Fact]
    public void An_interstitial_from_elsewhere_holds_the_gameplay_ad_back_a_whole_period()
    {
        _game.ToDriving();
        _game.Seconds(12f);
        _ads.Facade.lastTimeInterstitialAdCalled = Time.time; // shown by another path 8 s before the period ends
        // That makes 21 s of driving, past the normal period, but just 9 s since the other ad. The
        // countdown is due 20 s after that ad, at about 32 s of driving.
        _game.Seconds(9f);
        Assert.False(GameplayAds!.CountingDown);
        _game.RunUntil(() => GameplayAds.CountingDown, 25f, "the countdown");
        Assert.InRange(Time.time - _ads.Facade.lastTimeInterstitialAdCalled, 20f, 20.1f);
    }

    [Fact]
    public void The_gauge_shows_the_seconds_left_with_the_countdown_and_hides_when_gameplay_ads_are_off()
    {
        _ads.Facade.inGameAdsDelayTime = 90f;
        _game.ToDriving();
        _game.Runtime.Network = new ManualNetworkStatus(false); // the counter stands at 85; the gauge still reads it
        // 5 s of the 90 s period are left, and the gauge adds the 3 s countdown to give 8. The bar
        // shows the part of the period gone by, 85 / 90 = 0.944, without the countdown.
        GameplayAds!.timeCounterToShowAd = 85f;
        _game.Seconds(1.1f);

        Assert.True(LevelRun.Shown("Hud/Driving/NextAd/Panel"));
        Assert.Equal("8 SEC", LevelRun.TextOf("Hud/Driving/NextAd/Panel/Seconds"));
        Assert.Equal(0.944f, LevelRun.Object("Hud/Driving/NextAd/Panel/Bar/Fill").GetComponent<Image>()!.fillAmount, 0.001f);
        Assert.Equal(8, NextAdTimerUIController.RemainingTimeToShowAd(90f, 85f));

        _ads.Facade.doShowInGameAds = false;
        // The gauge gets a little over a second to take up the changed switch.
        _game.Seconds(1.1f);
        Assert.False(LevelRun.Shown("Hud/Driving/NextAd/Panel"));
    }
}
