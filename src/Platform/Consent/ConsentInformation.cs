using Ridgehaul.Engine;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Platform.Consent;

/// <summary>Where the player stands on ad consent (the numbering the ad network's consent layer uses).</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>
/// The desktop consent layer: the player's consent status, kept in the preference store. Ads may be
/// requested once consent is obtained or not required. <see cref="Update"/> works out whether the player
/// must be asked; <see cref="ConsentForm"/> asks.
/// </summary>
public static class ConsentInformation
{
    public const string StatusKey = "ConsentLayer.Status";

    /// <summary>The player's answer on the form: 1 personalised ads, 0 not personalised; absent until asked.</summary>
    public const string PersonalisedKey = "ConsentLayer.Personalised";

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

    /// <summary>Whether the player agreed to personalised ads on the form (false before any answer).</summary>
    public static bool Personalised => Prefs.GetInt(PersonalisedKey) == 1;

    /// <summary>
    /// Brings the status up to date for this run (main thread): a region that does not ask for consent
    /// makes it <see cref="ConsentStatus.NotRequired"/>; one that does leaves an earlier
    /// <see cref="ConsentStatus.Obtained"/> and otherwise makes it <see cref="ConsentStatus.Required"/>.
    /// The completion (an error text, or null) runs on a thread-pool thread.
    /// </summary>
    public static void Update(ConsentRequest request, Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completed);
        string? error = null;
        try
        {
            AdPresenter.Ensure();
            if (!request.RegionRequiresConsent) ConsentStatus = ConsentStatus.NotRequired;
            else if (ConsentStatus != ConsentStatus.Obtained) ConsentStatus = ConsentStatus.Required;
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        OffMainThread.Run(() => completed(error));
    }

    /// <summary>Forgets the player's answer, so the form asks again.</summary>
    public static void Reset()
    {
        Prefs.DeleteKey(StatusKey);
        Prefs.DeleteKey(PersonalisedKey);
    }
}
