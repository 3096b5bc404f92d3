using System.Diagnostics;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Autoplay;

/// <summary>How a walk answers the consent questions of a first launch.</summary>
public static class FirstLaunchConsent
{
    /// <summary>
    /// The first-launch panel and the ad networks' own consent form, answered in whichever order they come up
    /// (the form sits on top while both show).
    /// </summary>
    public static string Answer(WalkHands hands)
    {
        var answered = new List<string>();
        var clock = Stopwatch.StartNew();
        while (hands.Runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) != 1 || !ConsentInformation.CanRequestAds())
        {
            if (clock.Elapsed.TotalSeconds > 30)
                throw new MenuStepFailed($"consent was not settled (first-launch panel answered: {answered.Contains("the first-launch panel")}, network status {ConsentInformation.ConsentStatus}), after 30 s");
            if (ConsentForm.Shown is { consentButton: { } consent })
            {
                hands.Click(consent.SceneObject.Path, () => ConsentForm.Shown is null, "the networks' consent form closed");
                answered.Add("the networks' form");
            }
            else if (WalkHands.Pressable(AdsPaths.ConsentAgree))
            {
                try
                {
                    hands.Click(AdsPaths.ConsentAgree, () => hands.Runtime.Preferences.GetInt(SetUserAccessValueForAdNetworkds.IsConsentSettedKey) == 1,
                        "the answer was stored");
                    answered.Add("the first-launch panel");
                }
                catch (MenuStepFailed) when (ConsentForm.Shown is not null)
                {
                    // The networks' form came up over the panel meanwhile: it is answered first.
                }
            }
            else
            {
                hands.Frame();
            }
        }
        return $"{string.Join(", then ", answered)} answered; network status {ConsentInformation.ConsentStatus}";
    }

}
