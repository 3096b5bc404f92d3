/*
 * Follows the claimed-rewards total from a claim to the stored preference, once for timed rewards
 * and once for the daily calendar. Both tests point RewardClock at the _now field and move that
 * field forward between claims, so no real waiting is needed.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Services;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Tests.Services;

/// <summary>The claimed-rewards total kept by the two reward hooks, on a real preference file.</summary>
public class RewardTotalTests
{
    /// <summary>
    /// The clock lambdas read this field on each call, so assigning it moves the game's time. xUnit
    /// makes a new instance for each test, so both start from this value.
    /// </summary>
    DateTimeOffset _now = new(2025, 3, 1, 9, 0, 0, TimeSpan.FromHours(1));

    [Fact]
    public void Timed_reward_claims_of_50_and_20_leave_the_total_at_70_and_a_disabled_hook_adds_nothing()
    {
        using var game = new Harness();
        RewardClock.Source = () => _now;
        var obj = new SceneObject("Rewards");
        var timer = obj.AddComponent<TimedRewards>();
        (timer.intervalHours, timer.rewards) = (1f, [50, 20]);
        var hook = obj.AddComponent<IntegrationTimedRewards>();
        game.Step();

        Assert.True(timer.Claim(0));
        // Moves on by exactly the one-hour interval, which is enough for the next claim to be
        // accepted.
        _now = _now.AddHours(1);
        Assert.True(timer.Claim(1));
        Assert.Equal(70, Prefs.GetInt(IntegrationTimedRewards.RewardKey));

        hook.Enabled = false;
        _now = _now.AddHours(1);
        // The claim itself still succeeds with the hook disabled; only the total stays at 70.
        Assert.True(timer.Claim(0));
        Assert.Equal(70, Prefs.GetInt(IntegrationTimedRewards.RewardKey));
        game.Quit();
        // Read back from the file after the quit, so the total is shown to be saved and not just
        // held in memory.
        using var prefs = PreferenceStore.Open(Path.Combine(game.DataDir, "preferences.db"));
        Assert.Equal(70, prefs.GetInt(IntegrationTimedRewards.RewardKey));
    }

    [Fact]
    public void The_daily_reward_calendar_of_the_menu_adds_each_claimed_day_to_the_total()
    {
        using var game = new Harness();
        // Starting from 5 tells adding apart from overwriting.
        Prefs.SetInt(IntegrationTimedRewards.RewardKey, 5);
        RewardClock.Source = () => _now;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var calendar = Resources.Load<Template>("UI/MenuDailyReward")!.Instantiate(canvas.Transform).GetComponent<DailyRewards>()!;
        game.Step(2);

        Assert.True(calendar.Claim());
        _now = _now.AddDays(1);
        Assert.True(calendar.Claim());
        Assert.Equal(5 + calendar.AmountOf(1) + calendar.AmountOf(2), Prefs.GetInt(IntegrationTimedRewards.RewardKey));
    }
}
