namespace Ridgehaul.Platform.Ads;

/// <summary>One ad unit's state as a network client sees it, for the ads debug panel.</summary>
public sealed record AdUnitState(string AdUnitId, AdFormat Format, string State, int Loads, int Failures, string? LastError);

/// <summary>A network client's state at one moment, for the ads debug panel.</summary>
public sealed record AdNetworkSnapshot(string Network, bool Started, IReadOnlyList<AdUnitState> Units);
