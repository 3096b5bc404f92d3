namespace Ridgehaul.Publisher.Collector;

/// <summary>A flag document as it stood before an edit replaced it.</summary>
public sealed record FlagVersion(long Number, DateTimeOffset Replaced, string Text);
