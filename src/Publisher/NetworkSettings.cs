namespace Ridgehaul.Publisher;

/// <summary>The least and most time a network takes to answer, in milliseconds.</summary>
public sealed record LatencyRange(int Min, int Max);

/// <summary>
/// How one simulated ad network behaves: the share of requests that fail with a server error, the share of
/// the rest that get an ad, how long it takes to answer, and an optional seed for a repeatable sequence.
/// </summary>
public sealed record NetworkSettings(double FillRate, double ErrorRate, LatencyRange LatencyMs, int? Seed = null);
