namespace Ridgehaul.Platform.Ads;

/// <summary>
/// One full-screen ad handed to the <see cref="AdPresenter"/>: what to show and whom to tell. The
/// callbacks run on the main thread; the network clients turn them into their own events on the pool.
/// </summary>
sealed class FullScreenSession
{
    public required AdCreative Creative { get; init; }
    public required byte[]? Picture { get; init; }
    public required string NetworkName { get; init; }
    public required AdFormat Format { get; init; }

    /// <summary>Pays only when the reward countdown has run out.</summary>
    public bool Rewarded => Format == AdFormat.Rewarded;

    public Action? Opened { get; init; }
    public Action? Clicked { get; init; }
    public Action? RewardEarned { get; init; }

    /// <summary>The player closed the ad; true when the reward had been earned.</summary>
    public Action<bool>? Closed { get; init; }
}
