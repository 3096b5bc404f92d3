using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Consent;

/// <summary>Where the player stands on ad consent.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Required = 1,
    NotRequired = 2,
    Obtained = 3,
}

/// <summary>
/// The desktop consent layer: the player's consent status, kept in the preference store. Ads may be
/// requested once consent is obtained or not required. The dialog that asks for it sits on top of this.
/// </summary>
public static class ConsentInformation
{
    public const string StatusKey = "ConsentLayer.Status";

    public static ConsentStatus ConsentStatus
    {
        get
        {
            var stored = Prefs.GetInt(StatusKey);
            return Enum.IsDefined(typeof(ConsentStatus), stored) ? (ConsentStatus)stored : ConsentStatus.Unknown;
        }
        set => Prefs.SetInt(StatusKey, (int)value);
    }

    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Forgets the player's answer, so the dialog asks again.</summary>
    public static void Reset() => Prefs.DeleteKey(StatusKey);
}
