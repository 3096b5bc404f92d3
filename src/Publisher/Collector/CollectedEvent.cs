namespace Ridgehaul.Publisher.Collector;

/// <summary>One analytics event as the collector keeps it.</summary>
public sealed record CollectedEvent(string Id, string Install, DateTimeOffset Time, string Kind, string? Status, string Name, double? Value, int? Mode, string Version);
