namespace Ridgehaul.Platform.Ads;

/// <summary>
/// One ad as a network's fill endpoint returned it: what to show, where a click goes, how long the close
/// button waits and (rewarded) how long the player watches to earn the reward.
/// </summary>
public sealed record AdCreative(
    string Id,
    string Title,
    string PictureUrl,
    string ClickUrl,
    float SecondsBeforeClose,
    float RewardedSeconds);
