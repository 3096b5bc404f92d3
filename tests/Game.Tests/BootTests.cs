/*
 * Loads the Boot scene in a harness, steps it until the main menu is loaded, and then inspects
 * what boot left behind. One test looks at the service objects, which have to outlive the Boot
 * scene; the other describes a machine up front and checks the preferences and screen settings
 * derived from it. Both finish by requiring that no errors were logged.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Tests;

public class BootTests
{
    [Fact]
    public void Boot_creates_the_services_and_reaches_the_main_menu()
    {
        using var game = new Harness().Load("Boot");
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 240, "MainMenu loading");
        Assert.NotNull(DatabaseManager.instance);
        // Persistence matters because the Boot scene is unloaded by now, as checked below, and an
        // ordinary object of that scene would go with it.
        Assert.True(DatabaseManager.instance!.SceneObject.IsPersistent);
        Assert.NotNull(SoundManager.instance);
        Assert.False(game.SceneLoaded("Boot"));

        // The ad services live on: the facade with its overlays and every switch off until the server says
        // otherwise, both networks' controllers, and the flag download with its address ready for the time.
        var ads = ShowAdsController.instance!;
        Assert.True(ads.SceneObject.IsPersistent);
        // The null-conditional turns a missing template into a null entry, so the failure shows
        // which of the three is absent.
        Assert.Equal(["UI/AdBlackBar", "UI/AdBlackAppOpen", "UI/AdNotAvailable"],
            new[] { ads.canvasBlackBarTemplate, ads.canvasBlackAppOpenTemplate, ads.adNotAvailableCanvasTemplate }.Select(t => t?.ResourcePath));
        Assert.False(ads.showInterstitialAdsFlag || ads.showRewardedAdsFlag || ads.showBannerAdsFlag || ads.showCustomNativeAdsFlag || ads.doShowInGameAds);
        Assert.True(ApplovinAdsController.instance!.SceneObject.IsPersistent);
        Assert.True(AdmobAdsController.instance!.SceneObject.IsPersistent);
        var flags = ShowAdsFlag_ServerDownload.instance!;
        Assert.True(flags.SceneObject.IsPersistent);
        Assert.EndsWith("/ads/flags.json?t=", flags.serverUrlForLinks);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_first_run_through_boot_sorts_the_machine_and_captures_its_screen_before_the_menu()
    {
        // The machine is described before Boot loads, since boot reads these values while it runs.
        using var game = new Harness(machine: b =>
        {
            b.GraphicsMemoryMB = 3000;
            b.NativeResolution = (2400, 1080);
        }).Load("Boot");
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 240, "MainMenu loading");
        game.Step(2);
        var prefs = game.Runtime.Preferences;
        // The saved width and height are the native 2400 × 1080, not the reduced size the game
        // draws at.
        Assert.Equal((3000, 1, 2400, 1080, 1),
            (prefs.GetInt("MobileRam"), prefs.GetInt("CurrentQualitySettings"), prefs.GetInt("width"), prefs.GetInt("height"), prefs.GetInt("IsResSetted")));
        Assert.True(prefs.HasKey("PostProcessingSettings") && prefs.HasKey("CurrentScriptQualitySettings"));
        // The width follows the native shape: 2400 × 720 / 1080 = 1600.
        Assert.Equal((1600, 720), (Screen.width, Screen.height));   // a 3 GB class draws 720 lines high
        Assert.Equal(60, Application.targetFrameRate);                // the menu's rate holds after the class's 30
        Assert.Empty(game.Errors);
    }
}
