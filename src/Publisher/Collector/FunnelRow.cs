namespace Ridgehaul.Publisher.Collector;

/// <summary>How often one level of one mode was started, completed and failed (mode null: not said).</summary>
public sealed record FunnelRow(int? Mode, int Level, int Started, int Completed, int Failed);
