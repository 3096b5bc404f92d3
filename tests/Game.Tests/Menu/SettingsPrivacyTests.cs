/*
 * Checks the privacy part of the settings panel: the label for personalised ads, the button that
 * brings the consent form back, and the button that opens the ads debug panel.
 */
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Tests.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests.Menu;

public class SettingsPrivacyTests
{
    const string Label = "Panel/PersonalisedAds";

    /// <summary>
    /// The stored choice starts as the opposite of the answer given: answering Consent expects 1,
    /// so 0 is seeded and the label first reads "off". Without that, a form that changed nothing
    /// would pass.
    /// </summary>
    [Theory]
    [InlineData("DoNotConsent", 0, "off")]
    [InlineData("Consent", 1, "on")]
    public void Privacy_options_bring_the_consent_form_up_again_and_the_answer_replaces_the_choice(string answer, int stored, string shown)
    {
        using var run = new SettingsRun(prefs => prefs.SetInt(ConsentInformation.PersonalisedKey, 1 - stored));
        Assert.Equal("Personalised ads: " + (stored == 1 ? "off" : "on"), SettingsRun.TextOf(Label));

        run.Click("Panel/PrivacyOptions");
        var form = ConsentForm.Shown;
        Assert.NotNull(form);
        var button = answer == "Consent" ? form.consentButton! : form.doNotConsentButton!;
        run.Game.Click(button.SceneObject, answer);

        // The label is waited for rather than read at once, because it may follow the answer some
        // frames later.
        AdsKit.Until(run.Game, () => SettingsRun.TextOf(Label) == "Personalised ads: " + shown, "the label's refresh");
        Assert.Null(ConsentForm.Shown);
        Assert.Equal(stored, run.Prefs.GetInt(ConsentInformation.PersonalisedKey));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(run.IsOpen);
    }

    [Fact]
    public void Before_any_answer_the_label_says_so_and_ads_debug_opens_the_panel_over_the_settings()
    {
        using var run = new SettingsRun();
        Assert.Equal("Personalised ads: not asked", SettingsRun.TextOf(Label));
        var panel = AdsDebugPanelTests.Panel();
        run.Game.Step();

        var clicks = run.Game.Audio.Played.Count(p => p.Clip.Contains("buttonClick"));
        run.Click("Panel/AdsDebug");
        Assert.True(panel.IsOpen);
        Assert.Equal(clicks + 1, run.Game.Audio.Played.Count(p => p.Clip.Contains("buttonClick")));
        // Escape closes the front panel only; the settings behind it have to stay open.
        run.Tap(Ridgehaul.Engine.Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(run.IsOpen);
    }
}
