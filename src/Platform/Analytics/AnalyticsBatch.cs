using System.Text.Json.Serialization;

namespace Ridgehaul.Platform.Analytics;

/// <summary>What one upload posts to the collector: this installation's id and the oldest queued events.</summary>
public sealed record AnalyticsBatch(
    [property: JsonPropertyName("install")] string Install,
    [property: JsonPropertyName("events")] IReadOnlyList<AnalyticsEvent> Events);
