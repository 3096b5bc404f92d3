namespace Ridgehaul.Platform.Ads;

/// <summary>The answer of one fill request: a creative, or the error that stopped it.</summary>
public readonly record struct AdFill(AdCreative? Creative, AdError? Error)
{
    public static AdFill Of(AdCreative creative) => new(creative, null);
    public static AdFill Failed(AdErrorCode code, string message) => new(null, new AdError(code, message));
}

/// <summary>
/// Where a network client gets its ads: the publisher server's fill endpoint over HTTP in the game, a
/// scripted source in tests. Requests may complete on any thread.
/// </summary>
public interface IAdFillSource
{
    /// <param name="network">"max" or "admob": the endpoint's network segment.</param>
    Task<AdFill> RequestAsync(string network, AdFormat format, string adUnit, CancellationToken cancel);

    /// <summary>Fetches a creative's picture (PNG bytes); null when it cannot be had.</summary>
    Task<byte[]?> PictureAsync(string url, CancellationToken cancel);
}
