namespace Ridgehaul.Game.Promo;

/// <summary>A full-screen promotion's links document: the featured game's identifier and the two store links.</summary>
public sealed class ChartBoostCredentials
{
    public string? FirstGameBundleID { get; set; }
    public string? Gameurl1 { get; set; }
    public string? Gameurl2 { get; set; }
}
