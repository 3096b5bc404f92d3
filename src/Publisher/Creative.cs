namespace Ridgehaul.Publisher;

/// <summary>
/// One entry of the creatives catalogue: a picture in the creatives folder, the ad formats it serves
/// ("interstitial", "rewarded", "appopen", "banner"), a banner's size ("320x50") and the two waits the game
/// is told: how long the close button stays away and how long a rewarded ad must be watched.
/// </summary>
public sealed record Creative(
    string Id,
    string Title,
    string Picture,
    IReadOnlyList<string> Formats,
    float SecondsBeforeClose,
    float RewardedSeconds,
    string? Size = null);

/// <summary>The creatives catalogue file.</summary>
public sealed record CreativeCatalogue(IReadOnlyList<Creative> Creatives);
