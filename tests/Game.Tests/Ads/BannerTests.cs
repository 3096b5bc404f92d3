/*
 * Checks what banners put on screen: their rectangles, backgrounds and refreshes, and how far they
 * push the game's own interface down. Tests of the Max client begin with StartedMax, wait for a
 * "loaded" line in the event log, show the banner and step the game before measuring. Layout has
 * to run before a pixel rectangle is read, or the numbers may be out of date. The presenter and
 * its top inset are reached through static members, and both ad banners and the black bar feed
 * that inset. The expected positions assume a screen 1280 pixels wide.
 */
using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Ads.Max;
using Color = Ridgehaul.Engine.Color;

namespace Ridgehaul.Game.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// The caller takes over the returned game and has to dispose it, which the tests do with a
    /// using on the tuple's first item.
    /// </summary>
    static (Harness Game, MaxAds Max, ScriptedFills Fills, EventLog Log) StartedMax()
    {
        var game = new Harness();
        var fills = new ScriptedFills();
        var max = new MaxAds(fills);
        var log = new EventLog();
        // Handlers go on before the client starts, so no load event can slip past the log.
        max.Banner.OnAdLoaded += (unit, _) => log.Add("loaded " + unit);
        max.Banner.OnAdLoadFailed += (unit, e) => log.Add($"failed {unit} {e.Code}");
        max.InitializeSdk();
        AdsKit.Until(game, () => max.IsInitialized, "the start");
        return (game, max, fills, log);
    }

    /// <summary>
    /// Forces a layout pass so the rectangle matches the current frame. The view must already have
    /// its ad object, which the tests ensure by waiting for the load first.
    /// </summary>
    static RectangleF AdRect(AdBannerView view)
    {
        view.Runtime.Service<UiSystem>().Layout();
        return view.ad!.PixelRect;
    }

    [Fact]
    public void Dual_banners_sit_in_the_top_corners_on_clear_backgrounds_through_scene_loads_and_a_single_one_top_centre_on_black()
    {
        var (game, max, _, log) = StartedMax();
        using var _ = game;
        max.CreateBanner("left", BannerPosition.TopLeft);
        max.SetBannerBackgroundColor("left", new Color(0, 0, 0, 0));
        max.CreateBanner("right", BannerPosition.TopRight);
        max.SetBannerBackgroundColor("right", new Color(0, 0, 0, 0));
        AdsKit.Until(game, () => log.Has("loaded left") && log.Has("loaded right"), "the banner loads");
        game.Step();
        // A loaded Max banner stays hidden and takes no space until ShowBanner is called, unlike
        // the Admob view tested further down.
        Assert.Empty(AdPresenter.Existing!.VisibleBanners);
        Assert.Equal(0f, AdPresenter.BannerTopInset);

        max.ShowBanner("left");
        max.ShowBanner("right");
        game.Step();
        var banners = AdPresenter.Existing.VisibleBanners;
        Assert.Equal(new RectangleF(0, 0, 320, 50), AdRect(banners.Single(b => b.Position == BannerPosition.TopLeft)));
        // The right banner ends at the screen edge: 1280 - 320 = 960.
        Assert.Equal(new RectangleF(960, 0, 320, 50), AdRect(banners.Single(b => b.Position == BannerPosition.TopRight)));
        Assert.All(banners, b => Assert.Equal(0f, b.background!.color.A));
        // The two banners share one strip, so the inset is the height of one, 50, and not the sum.
        Assert.Equal(50f, AdPresenter.BannerTopInset);
        // Replaces the scene while the banners are up; both must still be showing afterwards.
        game.Load("LoaderTarget");
        game.Step(2);
        Assert.True(game.SceneLoaded("LoaderTarget"));
        Assert.Equal(2, AdPresenter.Existing.VisibleBanners.Count);

        max.DestroyBanner("left");
        max.DestroyBanner("right");
        max.CreateBanner("single", BannerPosition.TopCenter);
        max.SetBannerBackgroundColor("single", new Color(0, 0, 0, 1));
        AdsKit.Until(game, () => log.Has("loaded single"), "the single banner's load");
        max.ShowBanner("single");
        game.Step();
        var single = AdPresenter.Existing.VisibleBanners.Single();
        // Centred: (1280 - 320) / 2 = 480.
        Assert.Equal(new RectangleF(480, 0, 320, 50), AdRect(single));
        Assert.Equal(new Color(0, 0, 0, 1), single.background!.color);
        // The view itself spans the whole width while the ad covers only 320 of it, so the black
        // background fills both sides.
        Assert.Equal(1280f, single.GetComponent<RectTransform>()!.PixelRect.Width);

        max.HideBanner("single");
        game.Step();
        Assert.Empty(AdPresenter.Existing.VisibleBanners);
        Assert.Equal(0f, AdPresenter.BannerTopInset);
    }

    [Fact]
    public void Auto_refresh_reloads_a_shown_banner_every_30_seconds_of_real_time_and_rests_while_it_is_hidden()
    {
        var (game, max, fills, log) = StartedMax();
        using var _ = game;
        max.CreateBanner("top", BannerPosition.TopCenter);
        AdsKit.Until(game, () => log.Has("loaded top"), "the first load");
        max.ShowBanner("top");
        max.StartBannerAutoRefresh("top");
        // Game time is stopped for the rest of the test, so any refresh must be counting real
        // time.
        game.Runtime.Clock.TimeScale = 0f;
        AdsKit.Seconds(game, 29);
        Assert.Equal(1, fills.RequestCount(AdFormat.Banner));

        // Queued only now so that the refresh, not the first load, receives it; the title then
        // proves the new creative replaced the old one.
        fills.Enqueue(AdFill.Of(ScriptedFills.Creative("creative-2", "Second banner")));
        // 29 + 1.5 = 30.5 s, just past the 30 s interval.
        AdsKit.Seconds(game, 1.5);
        AdsKit.Until(game, () => log.Count("loaded top") == 2, "the refresh");
        game.Step();
        Assert.Equal("Second banner", AdPresenter.Existing!.VisibleBanners.Single().Creative!.Title);

        max.HideBanner("top");
        // Long enough for two more refreshes if hiding did not pause them. The count stays at 2:
        // the first load and one refresh.
        AdsKit.Seconds(game, 65);
        Assert.Equal(2, fills.RequestCount(AdFormat.Banner));
    }

    [Fact]
    public void An_admob_banner_view_shows_itself_once_loaded_at_its_size()
    {
        using var game = new Harness();
        var fills = new ScriptedFills();
        var admob = new AdmobAds(fills);
        admob.Initialize(_ => { });
        AdsKit.Until(game, () => admob.IsInitialized, "the start");
        var view = admob.CreateBanner("admob-banner", AdmobBannerSize.Leaderboard, BannerPosition.TopRight);
        view.LoadAd();
        // No show call is made: LoadAd alone brings this view onto the screen.
        AdsKit.Until(game, () => view.IsOnScreen, "the banner on screen");
        var banner = AdPresenter.Existing!.VisibleBanners.Single();
        Assert.Equal(new RectangleF(1280 - 728, 0, 728, 90), AdRect(banner));
        Assert.Equal(90f, AdPresenter.BannerTopInset);

        view.Hide();
        game.Step();
        Assert.False(view.IsOnScreen);
        view.Destroy();
        game.Step();
        Assert.Empty(AdPresenter.Existing.VisibleBanners);
    }

    [Fact]
    public void Banners_move_the_driving_hud_down_so_the_pause_button_stays_clear()
    {
        var (game, max, _, log) = StartedMax();
        using var _ = game;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var hud = Resources.Load<Template>("UI/GameplayDriving")!.Instantiate(canvas.Transform);
        var pause = hud.Find("Pause")!.GetComponent<RectTransform>()!;
        hud.Find("Hud/Controls")!.SetActive(true);   // as the level manager does once the vehicle is out
        game.Step();
        game.Runtime.Service<UiSystem>().Layout();
        // RectangleF is a struct, so this keeps the position from before the banners while
        // pause.PixelRect goes on changing.
        var uncovered = pause.PixelRect;

        max.CreateBanner("left", BannerPosition.TopLeft);
        max.CreateBanner("right", BannerPosition.TopRight);
        AdsKit.Until(game, () => log.Has("loaded left") && log.Has("loaded right"), "the banner loads");
        max.ShowBanner("left");
        max.ShowBanner("right");
        game.Step(2);
        var right = AdRect(AdPresenter.Existing!.VisibleBanners.Single(b => b.Position == BannerPosition.TopRight));
        // Guards the test itself: if the banner did not reach the button's old place, the next
        // check would pass without the button moving.
        Assert.True(right.IntersectsWith(uncovered), "without moving, the banner would cover the pause button");
        Assert.False(right.IntersectsWith(pause.PixelRect));
        Assert.Equal(uncovered.Y + 50, pause.PixelRect.Y);
        // The right-hand column keeps its order and spacing: the buttons that move never run into the gear.
        game.Runtime.Service<UiSystem>().Layout();
        // Listed from top to bottom, because the loop compares each bottom edge with the top of
        // the next entry. Touching edges are allowed, overlaps are not.
        var column = new[] { "Pause", "Checkpoint", "Hud/Controls/ResetButton", "Hud/Controls/CameraButton", "Hud/Controls/Gear" }
            .Select(path => (path, rect: hud.Find(path)!.GetComponent<RectTransform>()!.PixelRect)).ToList();
        for (var i = 0; i + 1 < column.Count; i++)
            Assert.True(column[i].rect.Bottom <= column[i + 1].rect.Top, $"{column[i].path} runs into {column[i + 1].path} under the banners");

        max.HideBanner("left");
        max.HideBanner("right");
        game.Step(2);
        game.Runtime.Service<UiSystem>().Layout();
        // Hiding the banners must undo the shift exactly, with no offset left behind.
        Assert.Equal(uncovered, pause.PixelRect);
    }

    [Fact]
    public void The_black_bar_behind_the_banners_moves_the_coin_count_clear_even_when_no_banner_loaded()
    {
        using var game = new Harness();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var coins = new SceneObject("Coins");
        coins.Transform.SetParent(canvas.Transform, false);
        var rect = coins.AddComponent<RectTransform>();
        (rect.anchorMin, rect.anchorMax, rect.pivot, rect.sizeDelta, rect.anchoredPosition) = (Vector2.One, Vector2.One, Vector2.One, new Vector2(320, 56), new Vector2(-32, -32));
        // Up to 24 of the 32 pixels above the text may be used up before it moves: the 50 pixel
        // bar shifts it by 50 - 24 = 26, to 58.
        coins.AddComponent<BannerInsetFollower>().topMargin = 24;
        // No ad client exists in this test, so the inset of 50 comes from the bar alone.
        var bar = Resources.Load<Template>("UI/AdBlackBar")!.Instantiate();
        game.Step(2);
        game.Runtime.Service<UiSystem>().Layout();
        Assert.Equal(50f, AdPresenter.BannerTopInset);
        Assert.Equal(58f, rect.PixelRect.Top);   // below the bar, its own margin given up first

        // Deactivating the bar is enough to release the inset; it need not be destroyed.
        bar.SetActive(false);
        game.Step(2);
        game.Runtime.Service<UiSystem>().Layout();
        Assert.Equal(0f, AdPresenter.BannerTopInset);
        Assert.Equal(32f, rect.PixelRect.Top);
    }
}
