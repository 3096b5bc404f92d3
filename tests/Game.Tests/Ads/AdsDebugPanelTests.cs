/*
 * Tests the ads debug panel: opening and closing it by key, hook and button, the figures it shows,
 * and its hold on the game's input. The panel is created from its UI template and is handed no
 * client, so the first test publishes its own through MaxAds.Shared. Cooldowns come from showing
 * an ad through the ScriptedAds facade.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Ads.Max;

namespace Ridgehaul.Game.Tests.Ads;

public class AdsDebugPanelTests
{
    /// <summary>
    /// The tests here create their Harness before calling this. A missing template throws at once
    /// with its name, instead of failing later on a null.
    /// </summary>
    internal static AdsDebugPanelView Panel()
    {
        var template = Resources.Load<Template>("UI/AdsDebugPanel") ?? throw new InvalidOperationException("no UI/AdsDebugPanel");
        return template.Instantiate().GetComponent<AdsDebugPanelView>()!;
    }

    static void Tap(Harness game, Key key)
    {
        game.Backend.Script.Tap(key);
        game.Step(2);
    }

    [Fact]
    public void F9_opens_the_panel_with_both_networks_a_units_state_and_a_cooldown_running_down_and_closes_it_again()
    {
        using var game = new Harness();
        var fills = new ScriptedFills();
        var max = new MaxAds(fills);
        MaxAds.Shared = max;
        max.InitializeSdk();
        AdsKit.Until(game, () => max.IsInitialized, "the start");
        max.LoadInterstitial("max-interstitial");
        AdsKit.Until(game, () => max.IsInterstitialReady("max-interstitial"), "the load");
        var ads = new ScriptedAds();
        ads.Max.Interstitial = true;
        var panel = Panel();
        game.Step();
        Assert.False(panel.IsOpen);

        ads.Facade.ShowInterstitialAd(false, false);
        Tap(game, Key.F9);
        Assert.True(AdsDebugPanel.IsOpen);
        var contents = panel.Contents;
        Assert.Contains(MaxAds.DisplayName, contents);
        Assert.Contains("AdMob", contents);
        // The first line of a column is its heading and the rest are units. Comparing the whole
        // array also proves that just one unit is listed.
        Assert.Equal(["STATE", "ready"], panel.unitState!.text.Split('\n'));
        Assert.Equal(["FORMAT", "interstitial"], panel.unitFormat!.text.Split('\n'));
        // One interstitial starts two waits of different length, 10 s for the next interstitial
        // and 5 s for an app-open ad, and leaves rewarded ads free.
        Assert.Equal("10 s left", Cooldown(panel, "interstitial"));
        Assert.Equal("5 s left", Cooldown(panel, "app-open"));
        Assert.Equal("ready", Cooldown(panel, "rewarded"));

        // These 200 frames and the 2 of the tap make 202 / 60 = 3.37 s. With the refresh lag, 6.63
        // to 6.88 s remain of 10, shown as 7, and 1.63 to 1.88 s of 5, shown as 2.
        game.Step(3 * 60 + 20); // 3.37 s after the ad; the last refresh at most 0.25 s before
        Assert.Equal("7 s left", Cooldown(panel, "interstitial"));
        Assert.Equal("2 s left", Cooldown(panel, "app-open"));

        Tap(game, Key.F9);
        Assert.False(panel.IsOpen);
        game.Step(30);
        // A closed panel must cost nothing per frame. The text is read before the byte count so
        // that reading it is not measured, and the counter covers this thread alone, the one that
        // runs the frames.
        var shown = panel.Contents;
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, panel.Contents);
    }

    /// <summary>
    /// Names and values are two separate texts matched by line number, so both need the same number
    /// of lines above a kind. An unknown kind gives index -1 and throws.
    /// </summary>
    static string Cooldown(AdsDebugPanelView panel, string kind)
    {
        var names = panel.cooldownNames!.text.Split('\n');
        return panel.cooldownValues!.text.Split('\n')[Array.IndexOf(names, kind)];
    }

    [Fact]
    public void The_hook_toggles_the_panel_and_close_or_escape_shut_it()
    {
        using var game = new Harness();
        var panel = Panel();
        game.Step();

        AdsDebugPanel.Toggle();
        Assert.True(panel.IsOpen);
        game.Backend.Script.Press(Key.W);
        game.Step();
        // The engine's own input still sees the key, so the false reading from Input.GetKey comes
        // from the panel and not from a lost key press.
        Assert.True(game.Runtime.Input.Held(Key.W));
        Assert.False(Input.GetKey(Key.W));   // the game underneath is not driven while the panel is up
        game.Backend.Script.Release(Key.W);
        game.Click(Find.Object("AdsDebugPanel/Panel/Box/Close")!, "Close");
        Assert.False(panel.IsOpen);
        // Each way of closing has to hand input back to the game, so this is checked after the
        // button and again after Escape.
        Assert.False(game.Runtime.Input.GameInputSuspended);

        AdsDebugPanel.Toggle();
        Tap(game, Key.Escape);
        game.Step();
        Assert.False(panel.IsOpen);
        Assert.False(game.Runtime.Input.GameInputSuspended);
        Assert.Empty(game.Errors);
    }
}
