/*
 * Drives the simulated ad network from loading through showing to closing, with scripted fills in
 * place of a server. Started builds a harness, subscribes an event log to the three full-screen
 * formats and initialises the network; tests then load a unit, wait for readiness, show it and
 * work the view that AdPresenter holds. Events arrive on other threads, so tests wait for them by
 * stepping the game through AdsKit.Until. The shared static MaxAds is replaced on each start.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Max;

namespace Ridgehaul.Game.Tests.Ads;

public class MaxAdsTests
{
    const string Unit = "max-interstitial";

    /// <summary>
    /// The caller owns the returned harness and must dispose it. On return the log already holds
    /// "started", so exact event lists begin with it.
    /// </summary>
    static (Harness Game, MaxAds Max, ScriptedFills Fills, EventLog Log) Started()
    {
        var game = new Harness();
        var fills = new ScriptedFills();
        var max = new MaxAds(fills);
        MaxAds.Shared = max;
        var log = new EventLog();
        // Handlers are attached before InitializeSdk, so no event of the start can be missed.
        max.OnSdkInitialized += () => log.Add("started");
        foreach (var (name, events) in new[] { ("interstitial", max.Interstitial), ("rewarded", max.Rewarded), ("appopen", max.AppOpen) })
        {
            events.OnAdLoaded += (_, _) => log.Add(name + " loaded");
            events.OnAdLoadFailed += (_, e) => log.Add($"{name} load failed {e.Code}");
            events.OnAdDisplayed += (_, _) => log.Add(name + " displayed");
            events.OnAdDisplayFailed += (_, e, _) => log.Add($"{name} display failed {e.Code}");
            events.OnAdRevenuePaid += (_, _) => log.Add(name + " revenue");
            events.OnAdReceivedReward += (_, _, _) => log.Add(name + " reward");
            events.OnAdHidden += (_, _) => log.Add(name + " hidden");
        }
        max.SetSdkKey(new string('k', 86));
        max.InitializeSdk();
        // Waits for the property and the event, as the event is raised on another thread and may
        // not be logged yet when the property turns true.
        AdsKit.Until(game, () => max.IsInitialized && log.Has("started"), "the start");
        return (game, max, fills, log);
    }

    [Fact]
    public void Events_come_off_the_main_thread_a_load_makes_the_ad_ready_and_the_key_is_never_logged()
    {
        var (game, max, fills, log) = Started();
        using var _ = game;
        Assert.False(max.IsInterstitialReady(Unit));
        max.LoadInterstitial(Unit);
        AdsKit.Until(game, () => log.Has("interstitial loaded"), "the load");
        Assert.True(max.IsInterstitialReady(Unit));
        Assert.Equal((MaxAds.NetworkSegment, AdFormat.Interstitial, Unit), fills.Requests.Single());
        // The log keeps the thread of each entry, and none may be the main one. Handlers that
        // touch the scene therefore have to pass their work on.
        Assert.DoesNotContain(game.Runtime.MainThreadId, log.Threads);
        // The key is 86 letters k. Searching for 20 of them also catches a log line with only part
        // of the key, while its length may be logged.
        Assert.DoesNotContain(game.Logged, e => e.Message.Contains(new string('k', 20)));
        Assert.Contains(game.Logged, e => e.Message.Contains("86 characters"));

        var unit = max.Snapshot().Units.Single();
        Assert.Equal(("ready", 1, 0), (unit.State, unit.Loads, unit.Failures));
    }

    [Theory]
    [InlineData(AdErrorCode.NoFill)]
    [InlineData(AdErrorCode.ServerError)]
    [InlineData(AdErrorCode.Offline)]
    public void A_failed_fill_raises_load_failed_with_its_code_and_leaves_the_unit_not_ready(AdErrorCode code)
    {
        var (game, max, fills, log) = Started();
        using var _ = game;
        // Queued answers are used up one per request, so this one goes to the load below.
        fills.Enqueue(code == AdErrorCode.NoFill ? ScriptedFills.NoFill : ScriptedFills.Error(code));
        max.LoadRewardedAd("max-rewarded");
        AdsKit.Until(game, () => log.Has($"rewarded load failed {code}"), "the failure");
        Assert.False(max.IsRewardedAdReady("max-rewarded"));
        var unit = max.Snapshot().Units.Single();
        Assert.Equal(("failed", 1), (unit.State, unit.Failures));
        Assert.Contains(code.ToString(), unit.LastError);
    }

    [Fact]
    public void Before_its_start_the_network_loads_nothing()
    {
        using var game = new Harness();
        var fills = new ScriptedFills();
        var max = new MaxAds(fills);
        var log = new EventLog();
        max.Interstitial.OnAdLoadFailed += (_, e) => log.Add("failed " + e.Code);
        max.LoadInterstitial(Unit);
        // The refusal comes as a load-failed event, not as an exception, and the fill source is
        // not asked.
        AdsKit.Until(game, () => log.Has("failed NotInitialized"), "the refusal");
        Assert.Empty(fills.Requests);
        Assert.False(max.Snapshot().Started);
    }

    [Fact]
    public void An_interstitial_shows_its_creative_waits_before_escape_or_b_can_close_it_and_is_used_up_by_the_show()
    {
        var (game, max, _, log) = Started();
        using var _ = game;
        max.LoadInterstitial(Unit);
        AdsKit.Until(game, () => max.IsInterstitialReady(Unit), "the load");
        max.ShowInterstitial(Unit);
        // One frame is stepped before the view is read.
        game.Step();

        var view = AdPresenter.Existing!.FullScreen!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.Equal("Haul more with Ridgehaul Trucks", view.title!.text);
        Assert.Equal(MaxAds.DisplayName, view.network!.text);
        Assert.Equal("Ad", view.SceneObject.Find("Badge/Ad/Label")!.GetComponent<Text>()!.text);
        Assert.NotNull(view.picture!.sprite);
        // The fill is spent when the show begins, not when the ad closes.
        Assert.False(max.IsInterstitialReady(Unit));
        Assert.False(view.CloseAvailable);
        // The scripted creative has secondsBeforeClose 3, which the label counts down.
        Assert.Equal("Close in 3", view.closeWait!.text);

        game.Backend.Script.Tap(Key.Escape);
        game.Step(2);
        // Escape during the wait does nothing, and the press is not remembered for later.
        Assert.True(AdPresenter.Existing.IsShowingFullScreen);

        // Just past the 3 s wait, so the close becomes available.
        AdsKit.Seconds(game, 3.1);
        Assert.True(view.CloseAvailable);
        game.Backend.Script.TapButton(GamepadButton.B);
        game.Step(2);
        Assert.False(AdPresenter.Existing.IsShowingFullScreen);
        AdsKit.Until(game, () => log.Has("interstitial hidden"), "the hidden event");
        // The whole sequence is compared, so a repeated or misplaced event fails too. Revenue is
        // reported on display, before the ad is closed.
        Assert.Equal(["started", "interstitial loaded", "interstitial displayed", "interstitial revenue", "interstitial hidden"], log.Names);

        max.ShowInterstitial(Unit);
        // Nothing was loaded since the first show, so the second is refused with an event and no
        // view.
        AdsKit.Until(game, () => log.Has("interstitial display failed NotReady"), "the refused show");
        Assert.False(AdPresenter.Existing.IsShowingFullScreen);
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up()
    {
        var (game, max, _, log) = Started();
        using var _ = game;
        max.LoadInterstitial(Unit);
        max.LoadAppOpenAd("max-appopen");
        AdsKit.Until(game, () => max.IsInterstitialReady(Unit) && max.IsAppOpenAdReady("max-appopen"), "the loads");
        max.ShowAppOpenAd("max-appopen");
        max.ShowInterstitial(Unit);
        AdsKit.Until(game, () => log.Has("interstitial display failed NotReady"), "the refusal");
        // The refused interstitial keeps its fill and can be shown later; only a show that takes
        // place uses it up.
        Assert.True(max.IsInterstitialReady(Unit));
        Assert.False(AdPresenter.Existing!.FullScreen!.reward!.SceneObject.ActiveSelf, "an app-open ad has no reward countdown");
    }

    [Fact]
    public void A_rewarded_ad_closed_early_asks_first_and_then_pays_nothing()
    {
        var (game, max, _, log) = Started();
        using var _ = game;
        max.LoadRewardedAd("max-rewarded");
        AdsKit.Until(game, () => max.IsRewardedAdReady("max-rewarded"), "the load");
        max.ShowRewardedAd("max-rewarded");
        game.Step();
        var view = AdPresenter.Existing!.FullScreen!;
        Assert.Equal("Reward in 10 s", view.reward!.text);

        AdsKit.Seconds(game, 4);
        // The countdown starts at the creative's 10 s, and 4 s have passed.
        Assert.Equal("Reward in 6 s", view.reward.text);
        game.Click(view.closeButton!.SceneObject, "Close");
        Assert.True(view.AskingToClose);
        var question = view.confirm!;
        Assert.Equal("Close the video?", question.Find("Box/Title")!.GetComponent<Text>()!.text);
        Assert.Equal("You will lose your reward.", question.Find("Box/Body")!.GetComponent<Text>()!.text);

        // Longer than the 6 s that were left. The reward is still not earned, so the countdown
        // stands still while the question is open.
        AdsKit.Seconds(game, 20);
        Assert.False(view.RewardEarned);
        game.Click(view.closeVideoButton!.SceneObject, "CLOSE VIDEO");
        Assert.False(AdPresenter.Existing.IsShowingFullScreen);
        AdsKit.Until(game, () => log.Has("rewarded hidden"), "the hidden event");
        // Checked after the hidden event, by which time a reward would have been raised, as it
        // comes before hiding.
        Assert.Equal(0, log.Count("rewarded reward"));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_once_before_it_is_hidden()
    {
        var (game, max, _, log) = Started();
        using var _ = game;
        max.LoadRewardedAd("max-rewarded");
        AdsKit.Until(game, () => max.IsRewardedAdReady("max-rewarded"), "the load");
        // Game time is stopped, yet the countdown must finish: it has to run on unscaled time, or
        // an ad shown in a paused game would never end.
        game.Runtime.Clock.TimeScale = 0f;
        max.ShowRewardedAd("max-rewarded");
        game.Step();
        var view = AdPresenter.Existing!.FullScreen!;

        AdsKit.Seconds(game, 10.1);
        Assert.Equal(AdFullScreenView.RewardEarnedText, view.reward!.text);
        AdsKit.Until(game, () => log.Has("rewarded reward"), "the reward");
        game.Click(view.closeButton!.SceneObject, "Close");
        // With the reward earned there is nothing to lose, so Close works at once without the
        // question.
        Assert.False(view.AskingToClose);
        AdsKit.Until(game, () => log.Has("rewarded hidden"), "the hidden event");
        Assert.Equal(1, log.Count("rewarded reward"));
        var names = log.Names.ToList();
        // Code that acts on the hidden event may rely on the reward having been reported already.
        Assert.True(names.IndexOf("rewarded reward") < names.IndexOf("rewarded hidden"));
    }
}
