using Ridgehaul.Engine;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Ads;

/// <summary>The player's answer on the consent form in a word: "on", "off", or "not asked" before any answer.</summary>
public static class PersonalisedAdsChoice
{
    public static string Word =>
        !Prefs.HasKey(ConsentInformation.PersonalisedKey) ? "not asked" : ConsentInformation.Personalised ? "on" : "off";
}
