namespace Ridgehaul.Game.Ads;

/// <summary>The server's ad-flag document: one entry per application.</summary>
public sealed class AdsToShowFlagStructList
{
    public List<AdsToShowFlagStruct?>? AdIds { get; set; }
}
