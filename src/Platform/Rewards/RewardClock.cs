using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Rewards;

/// <summary>
/// The wall clock the reward calendars read: the machine's local time with its offset, so a calendar can
/// take the local date and a timer can count in UTC. Set <see cref="Source"/> to a clock of your own
/// (tests, tools); the setting belongs to the running game, so it never leaks into the next one.
/// </summary>
public static class RewardClock
{
    static readonly RuntimeLocal<Func<DateTimeOffset>> Override = new();

    /// <summary>The clock to read instead of the machine's; null (the default) reads the machine's.</summary>
    public static Func<DateTimeOffset>? Source
    {
        get => Override.Value;
        set => Override.Value = value;
    }

    /// <summary>The current time. A clock that throws reads as the machine's clock (and is logged).</summary>
    public static DateTimeOffset Now
    {
        get
        {
            var clock = Override.Value;
            if (clock is null) return DateTimeOffset.Now;
            try { return clock(); }
            catch (Exception e)
            {
                Log.Error($"The reward clock threw {e.GetType().Name}: {e.Message}; using the machine's clock.");
                return DateTimeOffset.Now;
            }
        }
    }
}
