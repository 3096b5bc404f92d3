namespace Ridgehaul.Platform.Rewards;

/// <summary>How one day of the daily-reward calendar stands right now.</summary>
public enum DailyRewardDayState
{
    /// <summary>Claimed in the current run of days.</summary>
    Claimed,

    /// <summary>The day that can be claimed now.</summary>
    Today,

    /// <summary>Not reached yet (or, on a day already claimed, every day after it).</summary>
    Later,
}
