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
        Assert.True(DatabaseManager.instance!.SceneObject.IsPersistent);
        Assert.NotNull(SoundManager.instance);
        Assert.False(game.SceneLoaded("Boot"));

        // The ad services live on: the facade with its overlays and every switch off until the server says
        // otherwise, both networks' controllers, and the flag download with its address ready for the time.
        var ads = ShowAdsController.instance!;
        Assert.True(ads.SceneObject.IsPersistent);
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
}
