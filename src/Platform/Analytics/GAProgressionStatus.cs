namespace Ridgehaul.Platform.Analytics;

/// <summary>The status a progression event reports.</summary>
public enum GAProgressionStatus
{
    Start,
    Complete,
    Fail,
}
