namespace Ridgehaul.Publisher.Collector;

/// <summary>A crash report as the collector keeps it; <see cref="Summary"/> is its first exception line.</summary>
public sealed record CrashRecord(string Id, string Install, DateTimeOffset Received, string Version, string Summary, string Text);
