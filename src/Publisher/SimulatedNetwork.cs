namespace Ridgehaul.Publisher;

/// <summary>What a simulated network does with one request.</summary>
public enum FillOutcome
{
    Filled,
    NoFill,
    Error,
}

/// <summary>One roll of a network's dice: the outcome, the status of an error, the wait, and a number in [0, 1) that picks the creative.</summary>
public readonly record struct FillDecision(FillOutcome Outcome, int ErrorStatus, int LatencyMs, double Pick);

/// <summary>
/// A network's behaviour over a run: each request first may fail (error rate), else gets an ad (fill rate) or
/// none. With a seed, the sequence of decisions repeats from start to start. Safe to call from any thread.
/// </summary>
public sealed class SimulatedNetwork(NetworkSettings settings)
{
    readonly Random random = settings.Seed is { } seed ? new Random(seed) : new Random();
    readonly Lock gate = new();

    public NetworkSettings Settings { get; } = settings;

    public FillDecision Next()
    {
        lock (gate)
        {
            var latency = random.Next(Settings.LatencyMs.Min, Settings.LatencyMs.Max + 1);
            var pick = random.NextDouble();
            if (random.NextDouble() < Settings.ErrorRate) return new(FillOutcome.Error, random.Next(2) == 0 ? 500 : 503, latency, pick);
            return random.NextDouble() < Settings.FillRate ? new(FillOutcome.Filled, 0, latency, pick) : new(FillOutcome.NoFill, 0, latency, pick);
        }
    }
}
