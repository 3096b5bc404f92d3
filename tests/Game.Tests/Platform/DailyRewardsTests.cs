/*
 * Checks the seven-day reward calendar against a clock that the tests move by hand. Calendar
 * points RewardClock.Source at its own Now field, creates the component and records what its two
 * events report. ClaimAt moves the clock and claims, while States condenses the seven day states
 * into a string such as "CCT....". The last claim's date and index are kept in preferences, which
 * is how the tests carry a run into a second game or plant damaged values. A Calendar needs a live
 * Harness, so each test creates the game first.
 */
using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Tests.Platform;

/// <summary>The seven-day calendar on a real preference file, its clock set by the test.</summary>
public class DailyRewardsTests
{
    /// <summary>A calendar on its own object of a headless game, with the wall clock in the test's hand.</summary>
    sealed class Calendar
    {
        public DateTimeOffset Now = At("2025-03-01 09:00");
        public readonly DailyRewards Rewards;
        public readonly List<int> Days = [];
        public readonly List<(int Index, int Amount)> Rewarded = [];

        public Calendar(bool keepStreak = false)
        {
            // The lambda reads the field on each call, so assigning Now later moves the clock
            // without setting the source again.
            RewardClock.Source = () => Now;
            Rewards = new SceneObject("DailyRewards").AddComponent<DailyRewards>();
            Rewards.keepStreakOnMissedDay = keepStreak;
            Rewards.onClaimPrize += Days.Add;
            Rewards.onClaimReward += (index, amount) => Rewarded.Add((index, amount));
        }

        /// <summary>Sets the clock and claims: the day paid, or 0 when the claim was refused.</summary>
        public int ClaimAt(string time)
        {
            Now = At(time);
            // The handler adds to Days during Claim, so the count must grow by one exactly when
            // Claim returns true. This catches a claim that pays without reporting it, or the
            // reverse.
            var before = Days.Count;
            var claimed = Rewards.Claim();
            Assert.Equal(claimed, Days.Count == before + 1);
            return claimed ? Days[^1] : 0;
        }

        /// <summary>
        /// One letter for each day from 1 to 7: C claimed, T claimable today, and a dot for
        /// anything else.
        /// </summary>
        public string States() => string.Concat(Enumerable.Range(1, 7).Select(d => Rewards.StateOf(d) switch
        {
            DailyRewardDayState.Claimed => 'C',
            DailyRewardDayState.Today => 'T',
            _ => '.',
        }));
    }

    /// <summary>
    /// The fixed +01:00 offset makes the dates independent of the machine's zone. It also separates
    /// local from UTC days: 00:01 on 2 March is still 23:01 on 1 March in UTC, yet must count as a
    /// new day.
    /// </summary>
    static DateTimeOffset At(string local) =>
        DateTimeOffset.ParseExact(local + " +01:00", "yyyy-MM-dd HH:mm zzz", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only the gap in local dates since the last paid claim matters. A gap of one day pays the
    /// next day, and a longer one pays day 1 unless the streak is kept: 3 March to 5 March
    /// restarts, while 2 March to 10 March with the streak kept pays day 3. A gap of zero or less
    /// is refused and leaves the stored claim alone, so after going back to 27 February the run
    /// resumes with day 3 on 3 March.
    /// </summary>
    public static TheoryData<string, bool, string[], int[]> Runs => new()
    {
        // case, keep the streak over a missed day, claim times (local), the day each claim pays (0: refused)
        { "a week, then day 1 again", false,
          ["2025-03-01 09:00", "2025-03-02 09:00", "2025-03-03 09:00", "2025-03-04 09:00", "2025-03-05 09:00", "2025-03-06 09:00", "2025-03-07 09:00", "2025-03-08 09:00", "2025-03-09 09:00"],
          [1, 2, 3, 4, 5, 6, 7, 1, 2] },
        { "once a day, counted by the local date", false,
          ["2025-03-01 09:00", "2025-03-01 23:59", "2025-03-02 00:01", "2025-03-02 18:00", "2025-03-03 00:00"],
          [1, 0, 2, 0, 3] },
        { "a missed day restarts at day 1", false,
          ["2025-03-01 09:00", "2025-03-02 09:00", "2025-03-03 09:00", "2025-03-05 09:00", "2025-03-06 09:00"],
          [1, 2, 3, 1, 2] },
        { "a missed day keeps the streak when told to", true,
          ["2025-03-01 09:00", "2025-03-02 09:00", "2025-03-10 09:00", "2025-03-11 09:00"],
          [1, 2, 3, 4] },
        { "a clock put back gives no second claim", false,
          ["2025-03-01 09:00", "2025-03-02 09:00", "2025-02-27 09:00", "2025-03-01 09:00", "2025-03-02 20:00", "2025-03-03 09:00"],
          [1, 2, 0, 0, 0, 3] },
        { "a clock put back years stays locked and does not reset the run", false,
          ["2025-03-01 09:00", "1999-12-31 23:00", "0001-01-02 00:00", "2025-03-02 09:00"],
          [1, 0, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Claims_follow_the_calendar(string run, bool keepStreak, string[] times, int[] paid)
    {
        using var game = new Harness();
        var calendar = new Calendar(keepStreak);
        // Select is lazy, so the claims run one by one in order and stop at the first wrong
        // result. The message is built afterwards and lists the days paid up to that point.
        Assert.True(paid.SequenceEqual(times.Select(calendar.ClaimAt)), $"{run}: paid {string.Join(",", calendar.Days)}");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_calendar_shows_which_day_is_claimable_and_how_each_day_stands()
    {
        using var game = new Harness();
        var calendar = new Calendar();
        var r = calendar.Rewards;
        Assert.Equal(("T......", 1, 1, false), (calendar.States(), r.ClaimableDay, r.CurrentDay, r.IsClaimedToday));

        calendar.ClaimAt("2025-03-01 09:00");
        calendar.ClaimAt("2025-03-02 09:00");
        // Once today's claim is used, ClaimableDay is 0 but CurrentDay stays on the day just
        // claimed, here 2.
        calendar.Now = At("2025-03-02 22:00");
        Assert.Equal(("CC.....", 0, 2, true, false), (calendar.States(), r.ClaimableDay, r.CurrentDay, r.IsClaimedToday, r.CanClaim));

        calendar.Now = At("2025-03-03 07:00");       // the next morning, without any call in between
        Assert.Equal(("CCT....", 3, 3, false, true), (calendar.States(), r.ClaimableDay, r.CurrentDay, r.IsClaimedToday, r.CanClaim));

        calendar.Now = At("2025-03-04 07:00");       // day 3 missed
        Assert.Equal(("T......", 1), (calendar.States(), r.ClaimableDay));

        calendar.Now = At("2025-02-20 07:00");       // clock behind the last claim: nothing to claim, today counts as used
        Assert.Equal(("CC.....", 0, true), (calendar.States(), r.ClaimableDay, r.IsClaimedToday));

        // The last claim is still 2 March, since only the clock moved in between. So 10 March
        // starts again at day 1 and the seven claims fill the calendar.
        foreach (var time in new[] { "2025-03-10", "2025-03-11", "2025-03-12", "2025-03-13", "2025-03-14", "2025-03-15", "2025-03-16" })
            calendar.ClaimAt(time + " 12:00");
        Assert.Equal(("CCCCCCC", 0, 7), (calendar.States(), r.ClaimableDay, r.CurrentDay));
        // A full calendar stays on show for the rest of its last day and starts over only on the
        // next date.
        calendar.Now = At("2025-03-17 12:00");
        Assert.Equal(("T......", 1), (calendar.States(), r.ClaimableDay));
        // Days outside 1 to 7 read as Later and do not throw.
        Assert.Equal(DailyRewardDayState.Later, r.StateOf(0));
        Assert.Equal(DailyRewardDayState.Later, r.StateOf(8));
    }

    [Fact]
    public void Each_claim_carries_its_day_1_to_7_and_its_index_and_amount()
    {
        using var game = new Harness();
        var calendar = new Calendar();
        calendar.Rewards.rewards = [10, 20, 30, 40, 50, 60, 70];
        // Eight days in a row, 1 to 8 March: the eighth claim wraps round to day 1, which is index
        // 0 and amount 10.
        for (var d = 0; d < 8; d++) calendar.ClaimAt($"2025-03-{1 + d:00} 10:00");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1], calendar.Days);
        Assert.Equal([(0, 10), (1, 20), (2, 30), (3, 40), (4, 50), (5, 60), (6, 70), (0, 10)], calendar.Rewarded);
    }

    [Fact]
    public void The_default_amounts_are_the_menus_coin_prizes()
    {
        using var game = new Harness();
        var r = new Calendar().Rewards;
        // Days 3 and 6 pay no coins, so 0 is a valid amount there. Day 8 also gives 0, because it
        // is out of range.
        Assert.Equal([5000, 10000, 0, 20000, 25000, 0, 30000], Enumerable.Range(1, 7).Select(r.AmountOf));
        Assert.Equal(0, r.AmountOf(8));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_neither_stops_the_others_nor_allows_a_second_claim()
    {
        using var game = new Harness();
        var calendar = new Calendar();
        var late = new List<int>();
        // The throwing handler sits between two working ones. A plain multicast call would end at
        // the exception, so late is filled only if each handler is called on its own.
        calendar.Rewards.onClaimPrize += _ => throw new InvalidOperationException("payout failed");
        calendar.Rewards.onClaimPrize += late.Add;
        Assert.Equal(1, calendar.ClaimAt("2025-03-01 09:00"));
        Assert.Equal([1], late);
        Assert.Single(calendar.Rewarded);
        Assert.Contains(game.Errors, e => e.Contains("payout failed"));
        // The day counts as used although a handler failed, so a retry a minute later is refused.
        Assert.Equal(0, calendar.ClaimAt("2025-03-01 09:01"));
    }

    [Fact]
    public void The_calendar_carries_on_in_the_next_run_on_the_same_data_folder()
    {
        var dataDir = Directory.CreateTempSubdirectory("ridgehaul-daily-").FullName;
        var first = new Harness(dataDir);
        var calendar = new Calendar();
        calendar.ClaimAt("2025-03-01 09:00");
        calendar.ClaimAt("2025-03-02 09:00");
        var file = first.Runtime.Preferences.FilePath!;
        // The first game must quit before the second opens the same folder, as the second reads
        // what the first left in the file.
        first.Quit();
        Assert.True(File.Exists(file));

        using var second = new Harness(dataDir);
        Assert.Equal("2025-03-02", Prefs.GetString(DailyRewards.LastClaimDateKey));
        // The stored index counts from 0, so two claims leave 1.
        Assert.Equal(1, Prefs.GetInt(DailyRewards.LastClaimIndexKey));
        var again = new Calendar();
        Assert.Equal(0, again.ClaimAt("2025-03-02 21:00"));
        Assert.Equal("CC.....", again.States());
        Assert.Equal(3, again.ClaimAt("2025-03-03 08:00"));
    }

    /// <summary>
    /// Without a usable date there is no claim at all. With a usable date but a missing or
    /// impossible index, the run counts as finished: dated yesterday it gives day 1 again, dated
    /// today it shows seven claimed days and nothing to claim.
    /// </summary>
    public static TheoryData<string, string?, int?, int, string> Damaged => new()
    {
        // case, stored date, stored index, day claimable on 2025-03-10, states
        { "an unreadable date counts as no claim", "yesterday", 3, 1, "T......" },
        { "a date without its day counts as a finished run", "2025-03-09", null, 1, "T......" },
        { "a day out of range counts as a finished run", "2025-03-09", 42, 1, "T......" },
        { "a negative day counts as a finished run, claimed today", "2025-03-10", -5, 0, "CCCCCCC" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_stored_values_never_throw(string what, string? date, int? index, int claimable, string states)
    {
        using var game = new Harness();
        if (date is not null) Prefs.SetString(DailyRewards.LastClaimDateKey, date);
        if (index is { } i) Prefs.SetInt(DailyRewards.LastClaimIndexKey, i);
        // The initialiser runs after the constructor, so the component is created on the default
        // date and the clock then jumps to 10 March. The answers must follow the clock as it
        // stands when asked.
        var calendar = new Calendar { Now = At("2025-03-10 12:00") };
        Assert.True((claimable, states) == (calendar.Rewards.ClaimableDay, calendar.States()), what);
        Assert.Equal(claimable, calendar.ClaimAt("2025-03-10 12:00"));
    }

    [Fact]
    public void A_clock_that_throws_reads_as_the_machines_clock_and_the_setting_stays_with_its_game()
    {
        using (var game = new Harness())
        {
            // This source replaces any clock at all, so the claim can only succeed by falling back
            // to the machine's date, with the exception logged.
            RewardClock.Source = () => throw new TimeZoneNotFoundException("no zone");
            var rewards = new SceneObject("DailyRewards").AddComponent<DailyRewards>();
            Assert.True(rewards.Claim());
            Assert.Equal(DateOnly.FromDateTime(DateTime.Now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Prefs.GetString(DailyRewards.LastClaimDateKey));
            Assert.Contains(game.Errors, e => e.Contains("no zone"));
        }
        using var next = new Harness();
        // The source is static, so without a reset a clock set in one game would leak into the
        // next.
        Assert.Null(RewardClock.Source);
    }
}
