namespace Ridgehaul.Game.Promo;

/// <summary>A catalogue's links document: the store links of games 1–4, by exact member name.</summary>
public sealed class Credentials
{
    public string? Gameurl1 { get; set; }
    public string? Gameurl2 { get; set; }
    public string? Gameurl3 { get; set; }
    public string? Gameurl4 { get; set; }
}
