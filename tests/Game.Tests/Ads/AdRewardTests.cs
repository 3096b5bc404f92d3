using System.Collections.Concurrent;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>Which shown ads pay the pending reward, and that the networks' pool-thread events reach game state only on the main thread.</summary>
public class AdRewardTests
{
    /// <summary>Loads one ad of a kind on a network and shows it through that network's controller.</summary>
    static void LoadAndShow(ControllerRig rig, string network, string kind)
    {
        var max = rig.MaxController;
        var admob = rig.AdmobController;
        Func<bool> available = (network, kind) switch
        {
            ("max", "interstitial") => max.IsInterstitialAdAvailable,
            ("max", "rewarded") => max.IsRewardedAdAvailable,
            ("admob", "interstitial") => admob.IsInterstitialAdAvailable,
            _ => admob.IsRewardedInterstitialAdAvailable,
        };
        Action show = (network, kind) switch
        {
            ("max", "interstitial") => max.ShowInterstitialAd,
            ("max", "rewarded") => max.ShowRewardedAd,
            ("admob", "interstitial") => admob.ShowInterstitialAd,
            _ => admob.ShowRewardedInterstitialAd,
        };
        available();
        rig.Frames(0.2f);
        Assert.True(available(), $"no {network} {kind} ad loaded");
        rig.Act(show);
        Assert.True(rig.Presenter!.IsShowingFullScreen);
    }

    [Theory]
    // network, kind, asked for as rewarded, watched to the end, paid while up, paid once closed
    [InlineData("max", "interstitial", true, true, 1, 1)]      // pays on its revenue event, as it opens
    [InlineData("max", "interstitial", false, true, 0, 0)]
    [InlineData("max", "rewarded", false, true, 1, 1)]         // a rewarded ad pays through its reward event, whatever the mark says
    [InlineData("max", "rewarded", true, false, 0, 0)]
    [InlineData("admob", "interstitial", true, true, 0, 1)]    // pays when it is closed
    [InlineData("admob", "interstitial", false, true, 0, 0)]
    [InlineData("admob", "rewarded", true, true, 1, 1)]
    [InlineData("admob", "rewarded", true, false, 0, 0)]       // closed before the reward: nothing
    public void Shown_ads_pay_the_pending_reward_only_as_they_should(string network, string kind, bool rewardedCall, bool watched, int paidWhileUp, int paidAfter)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.Facade.isCurrentCallIsRewardedCall = rewardedCall;
        var unit = $"{network}-{kind}-test";

        LoadAndShow(rig, network, kind);
        if (watched) rig.Frames(1.2f);
        Assert.Equal(paidWhileUp, rig.RewardsPaid);
        rig.CloseAd(early: !watched);
        rig.Frames(0.2f);

        Assert.Equal(paidAfter, rig.RewardsPaid);
        Assert.Equal(2, rig.Loads(unit)); // the next ad is asked for once this one is gone
        rig.AssertNothingOffMainThread();
    }

    [Theory]
    [InlineData("max")]
    [InlineData("admob")]
    public void An_interstitial_shown_unpaid_pays_nothing_when_a_rewarded_request_comes_while_it_is_up(string network)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.Facade.isCurrentCallIsRewardedCall = false;

        LoadAndShow(rig, network, "interstitial");
        rig.Facade.isCurrentCallIsRewardedCall = true;   // an offer asks for a rewarded ad meanwhile
        rig.Frames(1.2f);
        rig.CloseAd();
        rig.Frames(0.2f);

        Assert.Equal(0, rig.RewardsPaid);
    }

    [Fact]
    public void Network_events_come_on_pool_threads_and_touch_game_state_only_on_the_main_thread()
    {
        using var rig = new ControllerRig();
        var threads = new ConcurrentBag<int>();
        rig.Max.OnSdkInitialized += () => threads.Add(Environment.CurrentManagedThreadId);
        rig.Max.Interstitial.OnAdLoaded += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        rig.Max.Interstitial.OnAdDisplayed += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        rig.Max.Interstitial.OnAdHidden += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        rig.StartNetworks();
        rig.Facade.isCurrentCallIsRewardedCall = true;

        LoadAndShow(rig, "max", "interstitial");
        rig.CloseAd();
        LoadAndShow(rig, "admob", "rewarded");
        rig.AdmobController.rewardedInterstitialAd!.OnAdFullScreenContentClosed += () => threads.Add(Environment.CurrentManagedThreadId);
        rig.Frames(1.2f);
        rig.CloseAd();
        rig.AdmobController.LoadAppOpenAd();
        rig.Frames(0.2f);
        rig.AdmobController.ShowAppOpenAd();
        rig.Frames(0.6f);
        rig.CloseAd();
        rig.Frames(2.2f);

        Assert.True(threads.Count >= 5, $"{threads.Count} events");
        Assert.DoesNotContain(rig.Game.Runtime.MainThreadId, threads);
        Assert.Equal(2, rig.RewardsPaid);
        Assert.Equal(1f, Time.timeScale);
        rig.AssertNothingOffMainThread();

        // The check speaks up when something does reach shared state from elsewhere.
        var admob = rig.AdmobController;
        var elsewhere = new Thread(() => _ = admob.bannerCountType);
        elsewhere.Start();
        elsewhere.Join();
        Assert.Contains(rig.Errors, e => e.Contains("off the main thread", StringComparison.Ordinal));
    }
}
