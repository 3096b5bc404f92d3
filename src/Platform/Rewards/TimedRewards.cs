using System.Globalization;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Rewards;

/// <summary>
/// Rewards on a timer: one claim, then the next becomes free <see cref="intervalHours"/> later (the first
/// is free at once). The time of the last claim is kept in the preference store in UTC, so time zones and
/// summer time do not move it.
/// </summary>
/// <remarks>
/// A clock put back before the last claim gives no early claim: the wait runs to the last claim plus the
/// interval by whatever the clock says. An unreadable stored time counts as no claim yet.
/// </remarks>
public sealed class TimedRewards : Behaviour
{
    /// <summary>The UTC time of the last claim, round-trip format; absent before the first claim.</summary>
    public const string LastClaimKey = "TimedRewards.LastClaim";

    /// <summary>Hours from one claim until the next is free.</summary>
    public float intervalHours = 4f;

    /// <summary>The rewards on offer, by index, for whoever shows them; a claim names one of them.</summary>
    public int[] rewards = [500];

    /// <summary>Raised on a claim with the index of the claimed reward.</summary>
    public event Action<int>? onClaimPrize;

    public TimeSpan Interval => float.IsFinite(intervalHours) && intervalHours > 0f ? TimeSpan.FromHours(intervalHours) : TimeSpan.Zero;

    /// <summary>When the last claim was made; null before the first.</summary>
    public DateTimeOffset? LastClaim =>
        DateTimeOffset.TryParseExact(Prefs.GetString(LastClaimKey), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>When the next claim is free (now or earlier when it is free already).</summary>
    public DateTimeOffset NextClaimTime => LastClaim is { } last ? Due(last) : RewardClock.Now;

    /// <summary>Whether a reward can be claimed now.</summary>
    public bool CanClaim => LastClaim is not { } last || RewardClock.Now >= Due(last);

    /// <summary>How long until a reward can be claimed; zero when one can be now.</summary>
    public TimeSpan TimeUntilClaim
    {
        get
        {
            if (LastClaim is not { } last) return TimeSpan.Zero;
            var wait = Due(last) - RewardClock.Now;
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
    }

    /// <summary>The last claim plus the interval; the end of the calendar when that lies past it (a clock once set far ahead).</summary>
    DateTimeOffset Due(DateTimeOffset last)
    {
        var utc = last.ToUniversalTime();
        return DateTimeOffset.MaxValue - utc < Interval ? DateTimeOffset.MaxValue : utc + Interval;
    }

    /// <summary>Claims reward <paramref name="index"/> when one is free: stores the time, then raises <see cref="onClaimPrize"/>. False when nothing was claimed.</summary>
    public bool Claim(int index)
    {
        if (index < 0 || index >= rewards.Length || !CanClaim) return false;
        Prefs.SetString(LastClaimKey, RewardClock.Now.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
        if (onClaimPrize is { } prize)
        {
            foreach (var handler in prize.GetInvocationList())
            {
                try { ((Action<int>)handler)(index); }
                catch (Exception e) { Log.Error($"A timed reward claim handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", SceneObject); }
            }
        }
        return true;
    }
}
