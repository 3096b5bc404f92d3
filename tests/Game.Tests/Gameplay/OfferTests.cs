/*
 * Plays level 2 of mode 0 to its complete or failed screen and checks what the buttons there
 * grant: the rewarded offers, the rating prompt and the focused main button. Tests get there
 * through ToResult, which seeds the saved values, starts the game, swaps in scripted ads and
 * drives into the finish or the pond. They then click an offer and compare saved coins and levels,
 * the screen's texts and the list of ads shown. The caller owns the returned game and has to
 * dispose it.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Tests.Ads;

namespace Ridgehaul.Game.Tests.Gameplay;

public class OfferTests
{
    /// <summary>
    /// A level on mode 0 level 2, played to its complete or failed screen, with 1000 coins to start and level 2
    /// the frontier. The ad network has a rewarded ad ready when <paramref name="paysOut"/> has a value, and
    /// pays when it is true (false: closed before the end); rewarded ads are not spaced.
    /// </summary>
    static (LevelRun Game, ScriptedAds Ads) ToResult(bool complete, bool? paysOut, float wait = 4f)
    {
        // Level 3 needs a flat scene too, because the skip offer goes on to load it.
        var game = new LevelRun(new Dictionary<string, string> { ["0_Level2"] = "GameplayFlat", ["0_Level3"] = "GameplayFlat" });
        // Saved values go in before Start, so the level begins with them.
        game.Prefs.SetInt(DatabaseManager.CoinsKey, 1000);
        game.Prefs.SetInt(DatabaseManager.ModeLevelsUnlockedKey(0), 2);
        game.Start(level: 2);
        var ads = new ScriptedAds();
        ads.Facade.rewardedAdDelayTime = 0f;
        // null leaves no ad ready, false shows one that ends without paying, true shows one that
        // pays.
        ads.Max.Rewarded = paysOut is not null;
        ads.Max.PaysOut = paysOut == true;
        game.ToDriving();
        game.DriveInto(complete ? "Course/Finish" : "Course/Pond");
        game.RunUntil(() => LevelRun.Shown(complete ? "Screens/Complete" : "Screens/Failed"), 15f, "the result screen");
        // The default 4 s lets the reward count-up run out; a short wait such as 0.3 s returns
        // while it is still running.
        game.Seconds(wait);
        return (game, ads);
    }

    [Theory]
    [InlineData(true, "Screens/Complete/Panel/Next")]
    [InlineData(false, "Screens/Failed/Panel/Restart")]
    public void A_result_screen_comes_up_with_its_main_button_focused_so_the_first_Enter_presses_it(bool complete, string button)
    {
        var (game, _) = ToResult(complete, paysOut: null, wait: 0.5f);
        // The deconstructed tuple is not disposed by itself, so a using variable takes over the
        // game.
        using var _game = game;
        var ui = game.Runtime.Service<UiSystem>();
        Assert.Same(LevelRun.Object(button).GetComponent<Button>(), ui.Focused);
        Assert.True(ui.FocusVisible);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(4f)]
    public void The_triple_reward_pays_two_more_rewards_once_and_shows_three_times_the_reward_also_during_the_count_up(float after)
    {
        var (game, ads) = ToResult(complete: true, paysOut: true, after);
        using var _ = game;
        // The single reward is already in the balance at either delay, even while the screen is
        // still counting up to it.
        Assert.Equal(1000 + 120, game.Progress.coins);

        game.Click("Screens/Complete/Panel/TripleReward");
        // Time for the ad's payout and for the texts to settle on their final values.
        game.Seconds(4f);
        Assert.Equal(["show rewarded"], ads.Max.Shown);
        Assert.Equal(GameManager.TripleRewardId, Data_Container.currentRewardedAdId);
        // Two further rewards on top of the first: 1000 + 120 + 240 = 1360.
        Assert.Equal(1000 + 3 * 120, game.Int(DatabaseManager.CoinsKey));
        Assert.Equal("360", LevelRun.TextOf("Screens/Complete/Panel/Reward/Value"));
        Assert.Equal("1360", LevelRun.TextOf("Screens/Complete/Panel/Balance/Value"));
        Assert.False(LevelRun.Object("Screens/Complete/Panel/TripleReward").GetComponent<Button>()!.interactable);
        // A second click on the spent offer must neither show another ad nor add coins.
        game.Click("Screens/Complete/Panel/TripleReward");
        Assert.Single(ads.Max.Shown);
        Assert.Equal(1000 + 3 * 120, game.Progress.coins);
    }

    [Fact]
    public void Rate_us_on_the_complete_screen_asks_for_stars_and_a_high_rating_goes_on_to_the_store_page()
    {
        var (game, _) = ToResult(complete: true, paysOut: null);
        using var __ = game;
        var links = new Ridgehaul.Game.Tests.Menu.RecordingLinks();
        // The launcher is static, so the recorder has to be in place before the rating is sent.
        Ridgehaul.Platform.Links.ExternalLinks.Launcher = links;

        game.Click("Screens/Complete/Rate");
        Assert.True(LevelRun.Shown("RateUs"));
        game.Click("RateUs/Box/Stars/Star5");
        game.Click("RateUs/Box/Rate");
        Assert.True(LevelRun.Shown("RateUs/Thanks"));
        // The thanks box closes by itself within this time and uncovers the complete screen.
        game.Seconds(2.5f);
        Assert.False(LevelRun.Shown("RateUs"));
        Assert.True(LevelRun.Shown("Screens/Complete"));
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + Application.Identifier], links.Opened);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_coin_offer_pays_1000_once_and_the_skip_offer_opens_the_next_level()
    {
        var (game, ads) = ToResult(complete: false, paysOut: true);
        using var _ = game;

        game.Click("Screens/Failed/Panel/CoinOffer");
        // A failed level pays no reward, so the 1000 at the start plus the offer's 1000 makes
        // 2000.
        Assert.Equal(2000, game.Int(DatabaseManager.CoinsKey));
        Assert.Equal("2000", LevelRun.TextOf("Screens/Failed/Panel/Balance/Value"));
        Assert.False(LevelRun.Object("Screens/Failed/Panel/CoinOffer").GetComponent<Button>()!.interactable);

        Assert.Equal(GameManager.WatchCoinsId, Data_Container.currentRewardedAdId);

        // The skip offer still works after the coin offer; with the delay at 0 the second ad can
        // follow at once.
        game.Click("Screens/Failed/Panel/SkipOffer");
        Assert.Equal(["show rewarded", "show rewarded"], ads.Max.Shown);
        Assert.Equal(GameManager.SkipLevelId, Data_Container.currentRewardedAdId);
        // Both the unlocked and the current level are saved as 3 while the loading panel is still
        // up, before the scene has changed.
        Assert.Equal(3, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
        Assert.Equal(3, game.Int(DatabaseManager.CurrentLevelKey));
        Assert.True(LevelRun.Shown("Screens/LoadingPanel"));
        game.RunUntil(() => game.SceneLoaded("0_Level3"), 6f, "the next level");
        Assert.Equal(3, game.Manager.currentLevel);
    }

    [Theory]
    [InlineData(true, "Screens/Complete/Panel/TripleReward")]
    [InlineData(false, "Screens/Failed/Panel/CoinOffer")]
    [InlineData(false, "Screens/Failed/Panel/SkipOffer")]
    public void Without_an_ad_or_with_one_not_watched_to_the_end_an_offer_grants_nothing(bool complete, string offer)
    {
        // Each pass plays a fresh game, which is disposed at the end of the pass.
        foreach (var paysOut in new bool?[] { null, false })
        {
            var (game, ads) = ToResult(complete, paysOut);
            using var _ = game;
            // Read after the result, so it includes the reward of a completed level: 1120 there,
            // 1000 after a failure.
            var coins = game.Progress.coins;
            game.Click(offer);
            game.Seconds(1f);
            Assert.Equal(coins, game.Int(DatabaseManager.CoinsKey));
            // Completing level 2 unlocks 3 by itself; after a failure a 3 here would mean the skip
            // was granted without payment.
            Assert.Equal(complete ? 3 : 2, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
            Assert.Equal(2, game.Int(DatabaseManager.CurrentLevelKey));
            // The offer stays open for another try.
            Assert.True(LevelRun.Object(offer).GetComponent<Button>()!.interactable);
            Assert.False(LevelRun.Shown("Screens/LoadingPanel"));
            // Only a missing ad brings up the notice; an ad closed early counts as shown and
            // passes without one.
            Assert.Equal(paysOut is null, ads.NoticeShown);
            Assert.Equal(paysOut is null ? 0 : 1, ads.Max.Shown.Count());
            Assert.Empty(game.Errors);
        }
    }
}
