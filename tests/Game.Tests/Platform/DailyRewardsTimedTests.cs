/*
 * Checks rewards that become claimable a fixed interval after the last claim, here four hours.
 * Timer feeds the component a clock that the tests move and records the claimed indexes. The time
 * of the last claim is kept in preferences, and the remaining wait is worked out from it, so it
 * survives a restart and can be replaced with odd values. A game must be running before a Timer is
 * created.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Tests.Platform;

/// <summary>Rewards on a timer, on a real preference file, the clock set by the test.</summary>
public class DailyRewardsTimedTests
{
    static readonly DateTimeOffset Start = new(2025, 3, 1, 9, 0, 0, TimeSpan.FromHours(1));

    sealed class Timer
    {
        public DateTimeOffset Now = Start;
        public readonly TimedRewards Rewards;
        public readonly List<int> Claimed = [];

        public Timer()
        {
            RewardClock.Source = () => Now;
            Rewards = new SceneObject("TimedRewards").AddComponent<TimedRewards>();
            Rewards.intervalHours = 4f;
            Rewards.rewards = [100, 200, 300];
            Rewards.onClaimPrize += Claimed.Add;
        }
    }

    [Fact]
    public void The_first_reward_is_free_at_once_and_the_next_one_an_interval_later()
    {
        using var game = new Harness();
        var timer = new Timer();
        Assert.True(timer.Rewards.CanClaim);
        Assert.Equal(TimeSpan.Zero, timer.Rewards.TimeUntilClaim);
        Assert.True(timer.Rewards.Claim(2));

        // HoursLeft is read after the claim attempt, so a successful claim shows a full 4. Each
        // success restarts the wait from that moment: claims at 4 and 9 hours make the next one
        // due at 13. There a bad index is refused and leaves the wait at 0.
        var steps = new (double Hours, int Index, bool Claims, double HoursLeft)[]
        {
            (0, 0, false, 4),
            (3.99, 1, false, 0.01),
            (4, 1, true, 4),            // exactly the interval after the claim
            (4 + 5, 0, true, 4),        // a long wait gives one claim, not a backlog
            (4 + 5, 1, false, 4),
            (4 + 5 + 4, 3, false, 0),   // no such reward
            (4 + 5 + 4, -1, false, 0),
        };
        foreach (var (hours, index, claims, left) in steps)
        {
            timer.Now = Start.AddHours(hours);
            Assert.True(claims == timer.Rewards.Claim(index), $"claim {index} at {hours} h");
            // Compared to six decimals because 3.99 hours is not exact in floating point.
            Assert.Equal(left, timer.Rewards.TimeUntilClaim.TotalHours, 6);
        }
        Assert.Equal([2, 1, 0], timer.Claimed);
    }

    [Fact]
    public void A_clock_put_back_gives_no_early_claim_and_a_new_time_zone_moves_nothing()
    {
        using var game = new Harness();
        var timer = new Timer();
        timer.Rewards.Claim(0);
        timer.Now = Start.AddDays(-2);
        Assert.False(timer.Rewards.Claim(0));
        // The clock is 48 hours before the last claim and the interval adds 4, which makes 52.
        Assert.Equal(TimeSpan.FromHours(52), timer.Rewards.TimeUntilClaim);

        // The same instant seen from another zone is still the same wait.
        timer.Now = Start.AddHours(2).ToOffset(TimeSpan.FromHours(-8));
        Assert.False(timer.Rewards.Claim(0));
        Assert.Equal(TimeSpan.FromHours(2), timer.Rewards.TimeUntilClaim);
        Assert.Equal([0], timer.Claimed);
    }

    [Fact]
    public void The_wait_carries_on_in_the_next_run_and_an_unreadable_time_counts_as_no_claim()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-timed-").FullName;
        var first = new Harness(dataDir);
        new Timer().Rewards.Claim(1);
        first.Quit();

        using var second = new Harness(dataDir);
        var timer = new Timer { Now = Start.AddHours(1) };
        Assert.Equal(Start, timer.Rewards.LastClaim);
        Assert.False(timer.Rewards.Claim(0));
        // The refused attempt at one hour must not move the due time, which stays four hours after
        // Start.
        Assert.Equal(Start.AddHours(4), timer.Rewards.NextClaimTime);
        timer.Now = Start.AddHours(4);
        Assert.True(timer.Rewards.Claim(0));

        Prefs.SetString(TimedRewards.LastClaimKey, "9999-12-31T23:00:00.0000000+00:00");     // once claimed with the clock at the end of time
        Assert.False(timer.Rewards.CanClaim);
        // Four hours past this stored time is beyond what DateTimeOffset can hold, so the due time
        // is capped at the maximum where plain addition would throw.
        Assert.Equal(DateTimeOffset.MaxValue, timer.Rewards.NextClaimTime);
        Assert.True(timer.Rewards.TimeUntilClaim > TimeSpan.FromDays(365 * 7000));

        Prefs.SetString(TimedRewards.LastClaimKey, "soon");
        // Text that cannot be parsed reads as no earlier claim, so a reward is free at once and
        // nothing is logged as an error.
        Assert.Null(timer.Rewards.LastClaim);
        Assert.True(timer.Rewards.Claim(2));
        Assert.Equal([0, 2], timer.Claimed);
        Assert.Empty(second.Errors);
    }
}
