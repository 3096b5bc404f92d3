/*
 * Tests the AdMob controller inside a ControllerRig, which supplies scripted consent, network
 * reachability and ad fills. The first tests follow the start: consent is gathered while play is
 * stopped, the outcome decides whether the network starts, and play resumes either way. The others
 * need StartNetworks first and then check how long an app-open ad lasts, what happens offline, and
 * how banners are laid out. Availability checks are not plain reads, since they can also ask for a
 * new ad.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Admob;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Game.Tests.Ads;

public class AdmobControllerTests
{
    const string Interstitial = "admob-interstitial-test";
    const string AppOpen = "admob-appopen-test";

    /// <summary>
    /// Matches the whole message, so a longer line that merely contains the text is not counted.
    /// </summary>
    static int Lines(ControllerRig rig, string text) => rig.Game.Logged.Count(e => e.Message == text);

    [Fact]
    public void A_returning_player_with_consent_starts_the_network_on_the_first_frame_and_once()
    {
        using var rig = new ControllerRig(ConsentStatus.Obtained);
        rig.Step();
        Assert.False(AdmobAdsController.isAdmobInitialized); // asked for, before the consent round-trip is back
        Assert.Equal(0f, Time.timeScale);                     // play waits while consent is gathered
        rig.StartNetworks();
        // Extra frames after the start give a second, unwanted start the chance to show up in the
        // counts below.
        rig.Frames(0.5f);

        Assert.Equal(1, Lines(rig, "Google Mobile Ads Initializing."));
        Assert.Equal(1, Lines(rig, "Google Mobile Ads consent updated: Obtained"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(["SIMULATOR", "0C4466EC2A2D3DA46F11E617EBA508F0"], rig.Admob.TestDeviceIds);
    }

    [Fact]
    public void A_region_without_consent_rules_needs_no_answer_to_start_the_network()
    {
        // The text to replace must match the scene file exactly, spaces included; otherwise
        // Replace changes nothing and the region still requires consent.
        using var rig = new ControllerRig(ConsentStatus.Unknown, scene: s => s.Replace("\"consentRequiredInRegion\": true", "\"consentRequiredInRegion\": false"));
        rig.StartNetworks();
        Assert.Null(ConsentForm.Shown);
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.Equal(1, Lines(rig, "Google Mobile Ads consent updated: NotRequired"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Consent_that_ends_required_starts_nothing_and_play_resumes()
    {
        // A consent form that cannot come up: the layer answers with an error and the status stays required.
        using var rig = new ControllerRig(ConsentStatus.Unknown, files: ("resources/UI/ConsentForm.json", "{ \"name\": \"ConsentForm\", \"components\": [] }"));
        rig.Until(() => rig.Errors.Any(e => e.StartsWith("Failed to gather consent with error: ", StringComparison.Ordinal)), "the consent error");
        // The sleep is in real time because a network starts on other threads, which headless
        // frames can outrun. The frames after it deliver whatever might have arrived.
        Thread.Sleep(400); // longer than a network's start would take
        rig.Frames(0.5f);

        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        // Null and not false: the flag turns false once a start has been asked for, as the
        // returning player's test shows, so null means that none was requested.
        Assert.Null(AdmobAdsController.isAdmobInitialized);
        Assert.False(rig.Admob.IsInitialized);
        // Consent holds back both networks, not just AdMob.
        Assert.False(rig.Max.IsInitialized);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(3.9, true)]
    [InlineData(4.0, false)] // four hours after loading the ad is stale: not shown, and a new one is asked for
    public void An_app_open_ad_is_good_for_four_hours(double hoursLater, bool ready)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.AdmobController.LoadAppOpenAd();
        rig.Frames(0.2f);
        // Read after the frames that load the ad, so the ad is slightly older than this. The 4.0
        // case therefore lies just past four hours and does not settle the exact boundary.
        var loaded = DateTime.Now;
        AdmobAdsController.LocalNow = () => loaded.AddHours(hoursLater);

        // Asking also has an effect: a stale ad makes the controller request another, which is why
        // the loads go from 1 to 2.
        Assert.Equal(ready, rig.AdmobController.IsAppOpenReadyToShow());
        rig.Frames(0.2f);
        Assert.Equal(ready ? 1 : 2, rig.Loads(AppOpen));
    }

    [Fact]
    public void Without_network_nothing_is_asked_for_but_an_ad_already_loaded_still_counts()
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.Network.IsReachable = false;
        // With no ad loaded this call would normally request one; offline it must only answer
        // false, and the count stays at 0.
        Assert.False(rig.AdmobController.IsInterstitialAdAvailable());
        rig.Frames(0.5f);
        Assert.Equal(0, rig.Loads(Interstitial));

        rig.Network.IsReachable = true;
        // The answer is ignored; the call is made for the load it starts.
        rig.AdmobController.IsInterstitialAdAvailable();
        rig.Frames(0.2f);
        rig.Network.IsReachable = false;
        Assert.True(rig.AdmobController.IsInterstitialAdAvailable());
    }

    /// <summary>
    /// In the single layout the size and position fields decide: 4 gives a Leaderboard and 7 a
    /// SmartBanner. The dual case also passes 4 and TopCenter, yet expects two plain banners in the
    /// corners, so that layout ignores both fields.
    /// </summary>
    [Theory]
    [InlineData(ShowAdsController.BannerCountType.SingleBanner, 4, BannerPosition.TopLeft, "Leaderboard TopLeft")]
    [InlineData(ShowAdsController.BannerCountType.SingleBanner, 7, BannerPosition.TopCenter, "SmartBanner TopCenter")]
    [InlineData(ShowAdsController.BannerCountType.DualBanner, 4, BannerPosition.TopCenter, "Banner TopRight, Banner TopLeft")]
    public void Banners_follow_the_layout_with_the_black_bar_behind(ShowAdsController.BannerCountType layout, int singleSize, BannerPosition singlePosition, string expected)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        rig.Facade.bannerCountType = layout;
        var admob = rig.AdmobController;
        admob.adSize_InSingleMode = (AdmobAdsController.BannerSize)singleSize;
        admob.adPosition_InSingleMode = singlePosition;

        admob.RequestBannerAd();

        // OfType drops a view that is null, leaving one entry in the single layout and two in the
        // dual one. The order of the array is the order in the expected text.
        var views = new[] { admob.bannerView, admob.bannerView_2 }.OfType<AdmobBannerView>().ToArray();
        Assert.Equal(expected, string.Join(", ", views.Select(v => $"{v.Size} {v.Position}")));
        rig.Until(() => views.All(v => v.IsOnScreen), "the banners on screen"); // they show themselves once loaded
        Assert.True(rig.Facade.canvasBlackBarInstantiateObject is { ActiveSelf: true });

        admob.HideBannerAd();
        Assert.All(views, v => Assert.False(v.IsOnScreen));
        // The bar is switched off but kept: the object must still exist here.
        Assert.False(rig.Facade.canvasBlackBarInstantiateObject!.ActiveSelf);
    }
}
