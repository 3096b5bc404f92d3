namespace Ridgehaul.Platform.Consent;

/// <summary>What <see cref="ConsentInformation.Update"/> is told about the player.</summary>
public sealed class ConsentRequest
{
    /// <summary>Whether the player's region asks for ad consent (a setting of the calling scene; on by default).</summary>
    public bool RegionRequiresConsent { get; init; } = true;
}
