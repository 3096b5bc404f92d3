/*
 * Checks the achievements screen from the player's side: AchievementRun seeds the saved
 * preferences, opens the screen, and the tests read texts, sprites and buttons out of the scene by
 * path. Changes come in through the registry, a click or a key, and each test then looks at the
 * row as well as at coins, sounds or stored keys. Seeding has to happen before OpenScreen, because
 * the rows take their state from the store when they are built or shown again. The second class
 * reaches the same screen through the main menu with MenuRun.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Achievements;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Tests.Menu;

namespace Ridgehaul.Game.Tests.Achievements;

public class ScreenTests
{
    /// <summary>
    /// Each id is also the row's position in the list and the number at the end of its preference
    /// keys, so AllAboard is row 5 and is stored under isUnlocked5 and isAchievementClaimed5.
    /// </summary>
    const int FirstDelivery = 0, MudRunner = 1, AllAboard = 5, MakingASplash = 6;

    /// <summary>
    /// Reads the text on the row, not the registry, so a row that was not refreshed fails the test
    /// even when the stored state is right.
    /// </summary>
    static string State(int id) => AchievementRun.TextOf(AchievementRun.Row(id) + "/State");
    static bool ClaimShown(int id) => AchievementRun.Shown(AchievementRun.Row(id) + "/Claim");

    [Fact]
    public void Rows_show_title_state_progress_and_reward_in_definition_order()
    {
        // A stored progress of 3 against MudRunner's goal of 10 gives both the text 3/10 and the
        // slider value 0.3 checked below.
        using var run = new AchievementRun(prefs => prefs.SetInt("Progress1", 3)).OpenScreen();
        var all = run.Registry.GetAchievements();
        var rows = AchievementRun.Object(AchievementRun.Screen + "/Badges/List/Rows").Transform.Children;
        Assert.Equal(all.Length, rows.Count);
        for (var i = 0; i < all.Length; i++)
        {
            Assert.Equal("Achievement" + i, rows[i].SceneObject.Name);
            Assert.Equal(i, rows[i].SceneObject.GetComponent<AchievementElement>()!.achievementID);
            Assert.Equal(all[i].header, AchievementRun.TextOf(AchievementRun.Row(i) + "/Header"));
            Assert.Equal(all[i].rewardValue.ToString(), AchievementRun.TextOf(AchievementRun.Row(i) + "/Reward/Value"));
            Assert.Same(all[i].icon_lock, AchievementRun.Object(AchievementRun.Row(i) + "/Icon").GetComponent<Image>()!.sprite);
            Assert.Equal(all[i] is ProgressAchievement, AchievementRun.Shown(AchievementRun.Row(i) + "/Progress"));
        }
        Assert.Equal("locked 3/10", State(MudRunner));
        Assert.Equal(0.3f, AchievementRun.Object(AchievementRun.Row(MudRunner) + "/Progress").GetComponent<Slider>()!.value, 3);
        Assert.Equal("locked", State(FirstDelivery));
        Assert.Equal(Color.FromBytes(0xE8, 0x38, 0x38), AchievementRun.Object(AchievementRun.Row(FirstDelivery) + "/State").GetComponent<Text>()!.color);

        // Rows lower in the list are reached by scrolling.
        var last = AchievementRun.Object(AchievementRun.Row(all.Length - 1)).GetComponent<RectTransform>()!;
        var list = AchievementRun.Object(AchievementRun.Screen + "/Badges/List").GetComponent<ScrollRect>()!;
        // Layout is run by hand before the rectangles are read, and again after the scroll, so
        // that the comparison uses current positions.
        run.Game.Runtime.Service<UiSystem>().Layout();
        Assert.True(list.ScrollRange > 0f);
        list.ScrollIntoView(last);
        run.Game.Step();
        run.Game.Runtime.Service<UiSystem>().Layout();
        // The last row's lower edge may lie at most 0.5 below the viewport's: with the viewport at
        // 100, a row at 99.5 passes and one at 99 fails.
        Assert.True(list.viewport!.DesignRect.YMin <= last.DesignRect.YMin + 0.5f);
        Assert.Empty(run.Game.Errors);
    }

    /// <summary>
    /// Both expected figures are the stored progress plus 100, cut to 8 bits: 3 + 100 = 103 fits,
    /// while 200 + 100 = 300 wraps to 300 - 256 = 44.
    /// </summary>
    [Theory]
    [InlineData(3, "unlocked 103/10")]
    [InlineData(200, "unlocked 44/10")]
    public void A_direct_unlock_reads_the_low_8_bits_of_the_stored_progress(int before, string shown)
    {
        using var run = new AchievementRun(prefs => prefs.SetInt("Progress1", before)).OpenScreen();
        // Despite its name this call unlocks the achievement. No frame is run before the checks,
        // so the row has to be updated within the call itself.
        run.Registry.GetAchievement(MudRunner);
        Assert.Equal(shown, State(MudRunner));
        Assert.Equal(Color.FromBytes(0x1C, 0xC0, 0x46), AchievementRun.Object(AchievementRun.Row(MudRunner) + "/State").GetComponent<Text>()!.color);
        Assert.Same(run.Registry.FindAchievementByID(MudRunner)!.icon_unlock, AchievementRun.Object(AchievementRun.Row(MudRunner) + "/Icon").GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void The_claim_button_shows_only_while_unlocked_and_unclaimed_when_built_and_when_refreshed()
    {
        // Three starting cases: FirstDelivery is unlocked and already claimed, AllAboard is
        // unlocked but unclaimed, and MakingASplash is neither. Only the middle one may offer the
        // button.
        using var run = new AchievementRun(prefs =>
        {
            prefs.SetInt("isUnlocked0", 1);
            prefs.SetInt("isAchievementClaimed0", 1);
            prefs.SetInt("isUnlocked5", 1);
        }).OpenScreen();
        Assert.False(ClaimShown(FirstDelivery));
        Assert.True(ClaimShown(AllAboard));
        Assert.False(ClaimShown(MakingASplash));

        // Notifying refreshes rows that already exist. Nothing in the store has changed, so both
        // buttons must come out as they did when the rows were built.
        run.Registry.Notify(null, FirstDelivery, false);
        run.Registry.Notify(null, AllAboard, true);
        Assert.False(ClaimShown(FirstDelivery));
        Assert.True(ClaimShown(AllAboard));

        run.Registry.GetAchievement(MakingASplash);
        Assert.True(ClaimShown(MakingASplash));
        Assert.Equal("unlocked", State(MakingASplash));

        // Shown again after closing, the rows read the store once more.
        run.Click(AchievementRun.Screen + "/Close");
        Assert.False(AchievementRun.Shown(AchievementRun.Screen));
        // The claim is written straight to the store with no notification, so only showing the
        // screen again can make the row notice it.
        run.Prefs.SetInt("isAchievementClaimed5", 1);
        AchievementRun.Object(AchievementRun.Screen).SetActive(true);
        run.Game.Step();
        Assert.False(ClaimShown(AllAboard));
    }

    [Fact]
    public void Claiming_pays_the_reward_once_and_hides_the_button()
    {
        using var run = new AchievementRun(prefs =>
        {
            prefs.SetInt(DatabaseManager.CoinsKey, 1000);
            prefs.SetInt("isUnlocked5", 1);
        }).OpenScreen();
        // Taken from the definition, so a change to the reward's size does not break the test.
        var reward = run.Registry.FindAchievementByID(AllAboard)!.rewardValue;
        run.Click(AchievementRun.Row(AllAboard) + "/Claim");
        // The coins in play and the saved coins are checked separately, since a payment that
        // reached only one of them would be lost or undone later.
        Assert.Equal(1000 + reward, run.Coins);
        Assert.Equal(1000 + reward, run.Prefs.GetInt(DatabaseManager.CoinsKey));
        Assert.Equal(1, run.Prefs.GetInt("isAchievementClaimed5"));
        Assert.False(ClaimShown(AllAboard));
        Assert.Equal(1, run.Plays("purchase"));
        Assert.Equal(1, run.Plays("buttonClick"));

        var element = AchievementRun.Object(AchievementRun.Row(AllAboard)).GetComponent<AchievementElement>()!;
        // The button is hidden by now, so the handler is called directly: it must refuse a second
        // claim by itself, without relying on the button being out of reach.
        element.OnAchivementClaimed();
        Assert.Equal(1000 + reward, run.Coins);
        Assert.Equal(1, run.Plays("purchase"));

        // A progress reset leaves the claim: unlocked again later, there is nothing to claim.
        run.Registry.ResetAllProgress();
        run.Registry.GetAchievement(AllAboard);
        Assert.False(ClaimShown(AllAboard));
    }

    [Fact]
    public void Escape_closes_the_screen()
    {
        using var run = new AchievementRun().OpenScreen();
        // The key stays down for one frame and is let go in the next; over both frames the close
        // sound may play only once.
        run.Game.Backend.Script.Press(Key.Escape);
        run.Game.Step();
        run.Game.Backend.Script.Release(Key.Escape);
        run.Game.Step();
        Assert.False(AchievementRun.Shown(AchievementRun.Screen));
        Assert.Equal(1, run.Plays("buttonClick"));
    }

    [Fact]
    public void A_list_whose_scene_is_gone_is_no_longer_told()
    {
        using var run = new AchievementRun().OpenScreen();
        // Counted while the first screen's list is still registered. The second count is taken
        // after the load and a notification, so the test fixes the net loss of one observer, not
        // the moment at which it leaves.
        var observers = run.Registry.observers.Count;
        run.Game.Load("AchievementsScreen");          // the old screen goes with its scene
        run.Game.Step();
        run.Registry.GetAchievement(MakingASplash);
        Assert.Equal(observers - 1, run.Registry.observers.Count);
        Assert.Empty(run.Game.Errors);
    }
}

public class MainMenuAchievementsTests
{
    [Fact]
    public void The_main_menu_button_opens_the_screen_and_CLOSE_returns()
    {
        // Unlocked but not claimed, so row 0 must show both the unlocked text and its claim
        // button.
        using var menu = new MenuRun(prefs => prefs.SetInt("isUnlocked0", 1));
        menu.Click("Canvas/MainPanel/Achievements");
        Assert.True(MenuRun.Shown("Canvas/Achievements"));
        menu.Game.Step();
        Assert.Equal("unlocked", MenuRun.TextOf("Canvas/Achievements/Badges/List/Rows/Achievement0/State"));
        Assert.True(MenuRun.Shown("Canvas/Achievements/Badges/List/Rows/Achievement0/Claim"));
        Assert.Equal(6, MenuRun.Object("Canvas/Achievements/Milestones/List/Rows").Transform.Children.Count);
        menu.Click("Canvas/Achievements/Close");
        Assert.False(MenuRun.Shown("Canvas/Achievements"));
        Assert.True(MenuRun.Shown("Canvas/MainPanel"));
        // One click opens the screen and one closes it.
        Assert.Equal(2, menu.Clicks);
        Assert.Empty(menu.Game.Errors);
    }
}
