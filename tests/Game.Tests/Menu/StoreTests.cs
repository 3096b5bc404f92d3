/*
 * Checks the coin label, the store dialog and the rewards that change the balance. The label tests
 * build a small scene by hand in a bare Harness, where order matters: the balance is saved and the
 * Data_Container created before the label is shown, as it takes up both at that moment. The store
 * tests open the real dialog through MenuDialogs and compare the balance held by DatabaseManager
 * with the text on screen.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Tests.Ads;

namespace Ridgehaul.Game.Tests.Menu;

public class StoreTests
{
    /// <summary>A coin label with a plain and a second text among its children, shown once its texts are set.</summary>
    static (CoinsUpdater Updater, Text Plain, Text Second) CoinLabel(string left = "", string right = "")
    {
        var label = new SceneObject("CoinLabel");
        // The label stays inactive while it is put together, so that CoinsUpdater starts work with
        // its children and both extension texts in place.
        label.SetActive(false);
        var plain = new SceneObject("Plain").AddComponent<Text>();
        plain.Transform.SetParent(label.Transform);
        var second = new SceneObject("Second").AddComponent<Text>();
        second.Transform.SetParent(label.Transform);
        // The dash is a marker: a text that still reads "-" has not been written by the updater.
        plain.text = second.text = "-";
        var updater = label.AddComponent<CoinsUpdater>();
        updater.leftExtensionText = left;
        updater.rightExtensionText = right;
        label.SetActive(true);
        return (updater, plain, second);
    }

    static Data_Container Dispatcher() => new SceneObject("RewardDispatcher").AddComponent<Data_Container>();

    [Theory]
    [InlineData("", "", 1234, "1234")]
    [InlineData("", "", 0, "0")]
    [InlineData("COINS ", "", 50000, "COINS 50000")]
    [InlineData("x", "y", 7, "x7y")]
    [InlineData("+", " coins", 1000000, "+1000000 coins")]
    public void A_coin_label_shows_the_balance_between_its_texts_with_nothing_added(string left, string right, int coins, string shown)
    {
        using var game = new Harness();
        Prefs.SetInt(DatabaseManager.CoinsKey, coins);
        Dispatcher();
        var (_, plain, second) = CoinLabel(left, right);
        Assert.Equal(shown, plain.text);
        Assert.Equal(shown, second.text);
    }

    [Fact]
    public void Without_a_reward_dispatcher_the_label_stays_as_it_was_and_listens_to_no_later_one()
    {
        using var game = new Harness();
        Prefs.SetInt(DatabaseManager.CoinsKey, 300);
        var (_, plain, _) = CoinLabel();
        Assert.Equal("-", plain.text);

        // This dispatcher comes after the label was shown, so the label has not subscribed to it
        // and must ignore the notification.
        Dispatcher();
        Data_Container.DailyRewardCallBack(0, 100);          // raises the change notification
        Assert.Equal("-", plain.text);
        // The check is limited to errors naming CoinsUpdater, as this scene has no DatabaseManager
        // and other messages are not its concern.
        Assert.DoesNotContain(game.Errors, e => e.Contains(nameof(CoinsUpdater)));
    }

    [Fact]
    public void The_label_follows_the_dispatchers_coin_changes_while_it_is_shown()
    {
        using var game = new Harness();
        Prefs.SetInt(DatabaseManager.CoinsKey, 200);
        // Needed for the rewards to reach the balance: 200 + 500 gives the 700 expected below.
        new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();
        Dispatcher();
        var (updater, plain, _) = CoinLabel("", " coins");
        Assert.Equal("200 coins", plain.text);

        Data_Container.DailyRewardCallBack(6, 500);
        Assert.Equal("700 coins", plain.text);

        updater.SceneObject.SetActive(false);
        // Paid while the label is hidden: the balance goes to 1200 but the text keeps 700, until
        // showing the label again makes it read the balance afresh.
        Data_Container.DailyRewardCallBack(6, 500);
        Assert.Equal("700 coins", plain.text);
        updater.SceneObject.SetActive(true);
        Assert.Equal("1200 coins", plain.text);
    }

    [Fact]
    public void The_video_offer_asks_the_ad_facade_for_the_store_reward_and_a_watched_video_pays_1000()
    {
        using var menu = new MenuDialogs(coins: 250);
        var ads = new ScriptedAds();
        ads.Max.Rewarded = true;
        // The scripted video does not pay by itself, so the test can look at the balance between
        // the showing and the reward.
        ads.Max.PaysOut = false;
        menu.Open("Store");
        Assert.Equal("250", MenuDialogs.TextOf("Store/Box/Balance/Value"));

        menu.Click("Store/Box/Video/Watch");
        Assert.Equal(["show rewarded"], ads.Max.Shown);
        Assert.Equal(Data_Container.StoreCoinsId, Data_Container.currentRewardedAdId);
        Assert.Equal(250, DatabaseManager.instance!.GetCoins());      // nothing until the network reports the reward

        // Reports the reward by hand. The payout follows currentRewardedAdId, which the click on
        // Watch has set to the store's id, and 250 + 1000 makes 1250.
        Data_Container.instance!.RewardedAdWatched();
        Assert.Equal(1250, DatabaseManager.instance.GetCoins());
        // The new balance must also be in the saved preferences, not just in memory.
        Assert.Equal(1250, menu.Game.Runtime.Preferences.GetInt(DatabaseManager.CoinsKey));
        Assert.Equal("1250", MenuDialogs.TextOf("Store/Box/Balance/Value"));
        Assert.Equal(1, menu.Clicks);
        Assert.Empty(menu.Game.Errors);
    }

    [Fact]
    public void With_no_ad_facade_the_player_is_told_there_is_no_video_and_nothing_is_paid()
    {
        using var menu = new MenuDialogs(coins: 250);
        menu.Open("Store");
        menu.Click("Store/Box/Video/Watch");
        Assert.Equal([ShowAdsController.NoVideoText], menu.Game.Runtime.Toasts.Current);
        Assert.Equal(250, DatabaseManager.instance!.GetCoins());
        Assert.Equal("250", MenuDialogs.TextOf("Store/Box/Balance/Value"));
    }

    [Fact]
    public void A_skip_level_reward_in_the_menu_pays_nothing_with_no_level_running()
    {
        using var menu = new MenuDialogs(coins: 250);
        menu.Open("Store");
        // Set by hand, since the store's own button asks for a different reward.
        Data_Container.currentRewardedAdId = GameManager.SkipLevelId;
        Data_Container.instance!.RewardedAdWatched();
        Assert.Equal(250, DatabaseManager.instance!.GetCoins());
        Assert.Equal("250", MenuDialogs.TextOf("Store/Box/Balance/Value"));
        Assert.Empty(menu.Game.Errors);
    }

    [Fact]
    public void Close_and_the_way_back_shut_the_store_and_the_daily_card_hides_without_a_daily_reward_screen()
    {
        using var menu = new MenuDialogs();
        menu.Open("Store");
        Assert.False(MenuDialogs.Shown("Store/Box/Daily"));
        menu.Click("Store/Box/Close");
        Assert.False(MenuDialogs.Shown("Store"));

        menu.Open("Store");
        menu.Game.Backend.Script.TapButton(GamepadButton.B);
        menu.Game.Step(2);
        Assert.False(MenuDialogs.Shown("Store"));
        // The store uses up the button press itself, so no back press is counted for the menu. It
        // does count as a click, which with Close makes 2.
        Assert.Equal(0, menu.BackPresses);
        Assert.Equal(2, menu.Clicks);
    }
}
