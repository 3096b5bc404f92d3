/*
 * Runs the consent flow on a headless game and checks both what the player sees and what is
 * stored. Gather starts an update and requests the form from its callback, and the tests then wait
 * on the returned log until the completion arrives. The status and the personalised-ads answer
 * live in static state and in preferences, so a later gathering in the same game finds the earlier
 * answer.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Tests.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests.Platform;

public class ConsentFormTests
{
    /// <summary>Update, then the form if it is needed; returns the log of completions.</summary>
    static EventLog Gather(Harness game, bool regionRequiresConsent)
    {
        var log = new EventLog();
        // The form is requested inside the update's callback, so "gathered" can only be logged
        // after "updated", even when the update reports an error.
        ConsentInformation.Update(new ConsentRequest { RegionRequiresConsent = regionRequiresConsent }, error =>
        {
            log.Add("updated " + (error ?? "ok"));
            ConsentForm.LoadAndShowConsentFormIfRequired(e => log.Add("gathered " + (e ?? "ok")));
        });
        return log;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_region_that_asks_shows_the_form_once_and_either_answer_counts_as_consent(bool agree, int stored)
    {
        using var game = new Harness(consentAnswered: false);
        var log = Gather(game, regionRequiresConsent: true);
        AdsKit.Until(game, () => ConsentForm.Shown is not null, "the form");
        // Until a button is pressed the status stays Required and ads may not be requested.
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.False(ConsentInformation.CanRequestAds());
        var form = ConsentForm.Shown!;
        Assert.Equal("ADS AND YOUR PRIVACY", form.SceneObject.Find("Box/Title")!.GetComponent<Text>()!.text);
        Assert.Contains("personalised ads", form.SceneObject.Find("Box/Body")!.GetComponent<Text>()!.text);
        Assert.False(log.Has("gathered ok"));

        game.Click((agree ? form.consentButton! : form.doNotConsentButton!).SceneObject, agree ? "CONSENT" : "DO NOT CONSENT");
        AdsKit.Until(game, () => log.Has("gathered ok"), "the completion");
        Assert.Null(ConsentForm.Shown);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        // Obtained is stored as 3 for both buttons. Only the personalised key tells them apart: 1
        // for consent, 0 for refusal.
        Assert.Equal(3, Prefs.GetInt(ConsentInformation.StatusKey));
        Assert.Equal(stored, Prefs.GetInt(ConsentInformation.PersonalisedKey));
        // The completions must arrive off the main thread, so a handler may not assume it runs
        // there.
        Assert.DoesNotContain(game.Runtime.MainThreadId, log.Threads);

        // Gathering again in a region that asks must complete without a form, because the question
        // has been answered.
        var again = Gather(game, regionRequiresConsent: true);
        AdsKit.Until(game, () => again.Has("gathered ok"), "the second run's gathering");
        Assert.Null(ConsentForm.Shown);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void A_region_that_does_not_ask_gets_no_form_and_ads_may_be_requested()
    {
        using var game = new Harness();
        var log = Gather(game, regionRequiresConsent: false);
        AdsKit.Until(game, () => log.Has("gathered ok"), "the completion");
        Assert.Null(ConsentForm.Shown);
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.Equal(1, Prefs.GetInt(ConsentInformation.StatusKey));
        Assert.True(ConsentInformation.CanRequestAds());
    }

    [Fact]
    public void Privacy_options_ask_again_and_the_new_answer_replaces_the_old_one()
    {
        using var game = new Harness();
        // Setting the status and the stored 1 by hand stands for an earlier consent, so the 0 at
        // the end can only come from the new answer.
        ConsentInformation.ConsentStatus = ConsentStatus.Obtained;
        Prefs.SetInt(ConsentInformation.PersonalisedKey, 1);
        var log = new EventLog();
        ConsentForm.ShowPrivacyOptionsForm(e => log.Add("done " + (e ?? "ok")));
        game.Step();
        var form = ConsentForm.Shown!;
        game.Click(form.doNotConsentButton!.SceneObject, "DO NOT CONSENT");
        AdsKit.Until(game, () => log.Has("done ok"), "the completion");
        Assert.Equal(0, Prefs.GetInt(ConsentInformation.PersonalisedKey));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }
}
