using System.Text.Json.Serialization;

namespace Ridgehaul.Platform.Analytics;

/// <summary>
/// One analytics event as it is queued and sent: a progression (status and name, with the game mode it was
/// played in) or a design event (name and value). <see cref="Id"/> is unique per event, so the collector can
/// tell a batch sent twice (the game was stopped between the upload and its answer) from new events.
/// </summary>
public sealed record AnalyticsEvent
{
    [JsonPropertyName("id")] public required string Id { get; init; }
    [JsonPropertyName("time")] public required DateTimeOffset Time { get; init; }
    /// <summary>"progression" or "design".</summary>
    [JsonPropertyName("kind")] public required string Kind { get; init; }
    /// <summary>"start", "complete" or "fail" for progressions; null for design events.</summary>
    [JsonPropertyName("status")] public string? Status { get; init; }
    [JsonPropertyName("name")] public required string Name { get; init; }
    [JsonPropertyName("value")] public double? Value { get; init; }
    [JsonPropertyName("mode")] public int? Mode { get; init; }
    [JsonPropertyName("version")] public required string Version { get; init; }
}
