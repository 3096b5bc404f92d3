/*
 * Tests what a full-screen ad does to the game around it, using a MaxAds client fed by
 * ScriptedFills. Each test follows the same order: initialise, load, show, with AdsKit.Until
 * running frames between the steps because the client finishes its work on pool threads. The view
 * on screen is then reached through AdPresenter.Existing.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Ads.Max;

namespace Ridgehaul.Game.Tests.Ads;

public class AdPresenterTests
{
    [Fact]
    public void While_an_ad_is_up_the_game_reads_no_input_and_stays_muted_even_when_the_focus_returns()
    {
        using var game = new Harness();
        var max = new MaxAds(new ScriptedFills());
        var states = new EventLog();
        AppStateNotifier.AppStateChanged += s => states.Add(s.ToString());
        max.InitializeSdk();
        AdsKit.Until(game, () => max.IsInitialized, "the start");
        max.LoadInterstitial("unit");
        AdsKit.Until(game, () => max.IsInterstitialReady("unit"), "the load");

        // W works before the ad and is not released when the ad opens, so the false readings that
        // follow can only come from the ad holding input back.
        game.Backend.Script.Press(Key.W);
        game.Step();
        Assert.True(Input.GetKey(Key.W));
        Assert.True(ActionMap.Current.Held(ActionMap.Throttle));

        max.ShowInterstitial("unit");
        game.Step();
        Assert.False(Input.GetKey(Key.W));
        Assert.False(ActionMap.Current.Held(ActionMap.Throttle));
        Assert.Equal(0f, ActionMap.Current.Value(ActionMap.Throttle));
        Assert.True(game.Audio.Muted);

        game.Backend.SetFocus(false);
        game.Step();
        game.Backend.SetFocus(true);
        game.Step();
        Assert.Equal(["Background", "Foreground"], states.Names);
        // Unlike the ad clients' events, the application state changes must arrive on the main
        // thread.
        Assert.Equal([game.Runtime.MainThreadId, game.Runtime.MainThreadId], states.Threads);
        Assert.True(game.Audio.Muted, "regaining the focus under an ad keeps the game silent");

        // W goes down again under the ad and stays down, so the last check shows that the throttle
        // answers as soon as the ad is closed.
        game.Backend.Script.Press(Key.W);
        AdsKit.Seconds(game, 3.1);
        game.Click(AdPresenter.Existing!.FullScreen!.closeButton!.SceneObject, "Close");
        game.Step();
        Assert.False(game.Audio.Muted);
        Assert.True(ActionMap.Current.Held(ActionMap.Throttle));
    }

    [Fact]
    public void Clicking_the_creative_opens_its_link_and_the_ad_stays_up()
    {
        using var game = new Harness();
        // These three bytes yield no sprite, and the view must still come up with its title.
        var fills = new ScriptedFills { Picture = [1, 2, 3] };
        var max = new MaxAds(fills);
        var clicks = new EventLog();
        max.Interstitial.OnAdClicked += (_, _) => clicks.Add("clicked");
        max.InitializeSdk();
        AdsKit.Until(game, () => max.IsInitialized, "the start");
        max.LoadInterstitial("unit");
        AdsKit.Until(game, () => max.IsInterstitialReady("unit"), "the load");
        max.ShowInterstitial("unit");
        game.Step();

        var view = AdPresenter.Existing!.FullScreen!;
        Assert.Null(view.picture!.sprite);
        Assert.Equal("Haul more with Ridgehaul Trucks", view.title!.text);
        // A press that lands as the ad comes up was meant for what was there before: it opens nothing.
        game.Click(view.creativeButton!.SceneObject, "Creative");
        game.Step(3);
        Assert.False(clicks.Has("clicked"));
        // The first click was swallowed for coming too early. These 30 frames move the second one
        // past that period; with a much shorter wait it could be swallowed too.
        game.Step(30);
        game.Click(view.creativeButton!.SceneObject, "Creative");
        AdsKit.Until(game, () => clicks.Has("clicked"), "the click event");
        // The opened link is observed through the game's log.
        Assert.Contains(game.Logged, e => e.Message.Contains("https://example.org/ads/creative-1"));
        Assert.True(AdPresenter.Existing.IsShowingFullScreen);
    }
}
