/*
 * Checks the milestone rows of the achievements screen, from stored flags to what is shown and
 * paid. Each test writes preferences before Boot, opens the screen through AchievementRun, and
 * then reads the row's texts or claims its reward. A row's state comes from two stored flags per
 * milestone, available and claimed.
 */
using Ridgehaul.Game.Achievements;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Achievements;

public class MilestoneTests
{
    static string Row(int n) => AchievementRun.MilestoneRow(n);

    [Fact]
    public void Each_milestone_shows_locked_ready_or_claimed_with_a_claim_button_only_when_ready()
    {
        using var run = new AchievementRun(prefs =>
        {
            // Covers the combinations: 1 is only available, 3 is both, 4 is only claimed, and the
            // rest have neither. Claimed wins wherever it is set, even without the available flag.
            prefs.SetInt(GameManager.AvailableKey(1), 1);
            prefs.SetInt(GameManager.AvailableKey(3), 1);
            prefs.SetInt(GameManager.ClaimedKey(3), 1);
            prefs.SetInt(GameManager.ClaimedKey(4), 1);
        }).OpenScreen();
        string[] names = ["10 Minutes Behind the Wheel", "Coach Owner", "20 Minutes", "Level 5 Reached", "50,000 Coins Earned", "Level 15 Reached"];
        for (var n = 1; n <= 6; n++) Assert.Equal(names[n - 1], AchievementRun.TextOf(Row(n) + "/Header"));
        Assert.Equal(MilestoneRow.ReadyText, AchievementRun.TextOf(Row(1) + "/State"));
        Assert.Equal(MilestoneRow.LockedText, AchievementRun.TextOf(Row(2) + "/State"));
        Assert.Equal(MilestoneRow.ClaimedText, AchievementRun.TextOf(Row(3) + "/State"));
        Assert.Equal(MilestoneRow.ClaimedText, AchievementRun.TextOf(Row(4) + "/State"));
        Assert.Equal([true, false, false, false, false, false], Enumerable.Range(1, 6).Select(n => AchievementRun.Shown(Row(n) + "/Claim")));
    }

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(5, 5000)]
    public void Claiming_a_ready_milestone_writes_its_flag_and_pays_once(int milestone, int reward)
    {
        using var run = new AchievementRun(prefs =>
        {
            // Starting from 100 coins shows that the reward is added to the balance and does not
            // replace it: milestone 1 gives 100 + 1000 = 1100.
            prefs.SetInt(DatabaseManager.CoinsKey, 100);
            prefs.SetInt(GameManager.AvailableKey(milestone), 1);
        }).OpenScreen();
        Assert.Equal(reward.ToString(), AchievementRun.TextOf(Row(milestone) + "/Reward/Value"));
        run.Click(Row(milestone) + "/Claim");
        Assert.Equal(100 + reward, run.Coins);
        // The balance in memory and the stored one must agree straight after the claim.
        Assert.Equal(100 + reward, run.Prefs.GetInt(DatabaseManager.CoinsKey));
        Assert.Equal(1, run.Prefs.GetInt(GameManager.ClaimedKey(milestone)));
        Assert.Equal(MilestoneRow.ClaimedText, AchievementRun.TextOf(Row(milestone) + "/State"));
        Assert.False(AchievementRun.Shown(Row(milestone) + "/Claim"));
        Assert.Equal(1, run.Plays("purchase"));

        // The button is hidden by now, so Claim is called directly to show that the method itself
        // refuses a second payment, and plays no second sound.
        AchievementRun.Object(Row(milestone)).GetComponent<MilestoneRow>()!.Claim();
        Assert.Equal(100 + reward, run.Coins);
        Assert.Equal(1, run.Plays("purchase"));
    }

    [Fact]
    public void A_milestone_not_reached_pays_nothing()
    {
        using var run = new AchievementRun(prefs => prefs.SetInt(DatabaseManager.CoinsKey, 100)).OpenScreen();
        // Milestone 6 has no available flag and so no button to click. The direct call must leave
        // both the coins and the claimed flag alone.
        AchievementRun.Object(Row(6)).GetComponent<MilestoneRow>()!.Claim();
        Assert.Equal(100, run.Coins);
        Assert.Equal(0, run.Prefs.GetInt(GameManager.ClaimedKey(6)));
    }
}
