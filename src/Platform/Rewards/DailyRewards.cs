using System.Globalization;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Rewards;

/// <summary>
/// A seven-day reward calendar: one claim per local calendar day, day 1 to day 7 and then day 1 again.
/// The last claim (its local date and its day) is kept in the preference store, so the calendar carries on
/// across runs.
/// </summary>
/// <remarks>
/// <para>
/// A missed day restarts the calendar at day 1: the prizes grow towards day 7, and the run of days only
/// counts while the player comes back every day, as players know it from such calendars. Set
/// <see cref="keepStreakOnMissedDay"/> to carry on with the next day instead.
/// </para>
/// <para>
/// A claim is allowed only on a date after the stored one. A clock put back (by hand, or by a trip west
/// over a date line) therefore gives no second claim for a day already claimed: the calendar waits until
/// the clock reaches a new date again. Damaged stored values never throw: an unreadable date counts as no
/// claim yet, an unreadable day as a finished run of seven.
/// </para>
/// <para>
/// The state is read from the store whenever it is asked for, so the calendar answers correctly even on an
/// inactive panel, and the date rolls over at midnight without anyone telling it. The claim is stored
/// before the claim events are raised: a handler that fails loses that day's prize, never pays it twice.
/// </para>
/// </remarks>
public sealed class DailyRewards : Behaviour
{
    public const int Days = 7;

    /// <summary>The local date of the last claim, "yyyy-MM-dd"; absent before the first claim.</summary>
    public const string LastClaimDateKey = "DailyRewards.LastClaimDate";

    /// <summary>The zero-based day (0…6) of the last claim.</summary>
    public const string LastClaimIndexKey = "DailyRewards.LastClaimIndex";

    const string DateFormat = "yyyy-MM-dd";

    /// <summary>Each day's amount, day 1 first, handed to <see cref="onClaimReward"/> (0 for prizes that are not coins).</summary>
    public int[] rewards = [5000, 10000, 0, 20000, 25000, 0, 30000];

    /// <summary>Whether a missed day carries on with the next day rather than restarting at day 1.</summary>
    public bool keepStreakOnMissedDay;

    /// <summary>Raised on a claim with the claimed day, 1 to 7.</summary>
    public event Action<int>? onClaimPrize;

    /// <summary>Raised on a claim, after <see cref="onClaimPrize"/>, with the zero-based day (0…6) and that day's amount.</summary>
    public event Action<int, int>? onClaimReward;

    /// <summary>Today's local date by <see cref="RewardClock"/>.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(RewardClock.Now.DateTime);

    /// <summary>Whether today's claim is used: claimed today, or the clock stands before the last claim's date.</summary>
    public bool IsClaimedToday => Read().Claimed;

    /// <summary>Whether a day can be claimed now.</summary>
    public bool CanClaim => !Read().Claimed;

    /// <summary>The day (1–7) that can be claimed now, or 0 when today's claim is used.</summary>
    public int ClaimableDay => Read() is { Claimed: false } s ? s.Index + 1 : 0;

    /// <summary>Today's day of the calendar (1–7): the day to claim, or the day already claimed today.</summary>
    public int CurrentDay => Read().Index + 1;

    /// <summary>The amount configured for a day (1–7); 0 outside the calendar or past the configured list.</summary>
    public int AmountOf(int day) => day >= 1 && day <= Days && day <= rewards.Length ? rewards[day - 1] : 0;

    /// <summary>How a day (1–7) stands now; days outside the calendar read as later.</summary>
    public DailyRewardDayState StateOf(int day)
    {
        var s = Read();
        var index = day - 1;
        if (index < 0 || index >= Days) return DailyRewardDayState.Later;
        if (index < s.Index || (index == s.Index && s.Claimed)) return DailyRewardDayState.Claimed;
        return index == s.Index ? DailyRewardDayState.Today : DailyRewardDayState.Later;
    }

    /// <summary>Claims today's day when it is free: stores the claim, then raises the claim events. False when nothing was claimed.</summary>
    public bool Claim()
    {
        var s = Read();
        if (s.Claimed) return false;
        // The date first: should the second write not happen, today counts as claimed and the same day
        // comes again tomorrow.
        Prefs.SetString(LastClaimDateKey, Today.ToString(DateFormat, CultureInfo.InvariantCulture));
        Prefs.SetInt(LastClaimIndexKey, s.Index);
        Raise(s.Index);
        return true;
    }

    /// <summary>Where the calendar stands today: the day in question and whether it is claimed already.</summary>
    readonly record struct Standing(int Index, bool Claimed);

    Standing Read()
    {
        var stored = Prefs.GetString(LastClaimDateKey);
        if (!DateOnly.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            return new Standing(0, false);
        var lastIndex = Prefs.GetInt(LastClaimIndexKey, -1);
        if (lastIndex is < 0 or >= Days) lastIndex = Days - 1;

        var today = Today;
        if (last >= today) return new Standing(lastIndex, true);
        var next = (lastIndex + 1) % Days;
        var inARow = last.DayNumber + 1 == today.DayNumber;
        return new Standing(inARow || keepStreakOnMissedDay ? next : 0, false);
    }

    void Raise(int index)
    {
        if (onClaimPrize is { } prize)
        {
            foreach (var handler in prize.GetInvocationList())
                Guard(() => ((Action<int>)handler)(index + 1));
        }
        if (onClaimReward is { } reward)
        {
            var amount = AmountOf(index + 1);
            foreach (var handler in reward.GetInvocationList())
                Guard(() => ((Action<int, int>)handler)(index, amount));
        }
    }

    void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"A daily reward claim handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", SceneObject); }
    }
}
