namespace Ridgehaul.Game.Promo;

/// <summary>A catalogue's names document: the names and descriptions of games 1–4, by exact member name.</summary>
public sealed class NamesAndDescription
{
    public string? GameName1 { get; set; }
    public string? GameDesc1 { get; set; }
    public string? GameName2 { get; set; }
    public string? GameDesc2 { get; set; }
    public string? GameName3 { get; set; }
    public string? GameDesc3 { get; set; }
    public string? GameName4 { get; set; }
    public string? GameDesc4 { get; set; }
}
