using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Consent;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Menu;

// Privacy options: the consent form comes up again over the panel; the new answer replaces the stored one.
public sealed partial class Settings
{
    public const string PersonalisedLabelPrefix = "Personalised ads: ";

    /// <summary>Small print beside PRIVACY OPTIONS: the player's current choice.</summary>
    public Text? personalisedLabel;

    public void ShowPrivacyOptions()
    {
        ClickIfAllowed();
        // The form completes on a pool thread; the label is written on the main thread.
        var dispatcher = MainThreadDispatcher.Current;
        ConsentForm.ShowPrivacyOptionsForm(_ => dispatcher.Enqueue(() =>
        {
            if (!IsDestroyed) ShowPersonalisedChoice();
        }));
    }

    /// <summary>ADS DEBUG's click (the button's own debugger hook opens the panel): the settings' click sound.</summary>
    public void AdsDebugClicked() => ClickIfAllowed();

    void ShowPersonalisedChoice()
    {
        if (personalisedLabel is not null) personalisedLabel.text = PersonalisedLabelPrefix + PersonalisedAdsChoice.Word;
    }
}
