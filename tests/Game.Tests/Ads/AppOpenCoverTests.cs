using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Ads;

public class AppOpenCoverTests
{
    [Theory]
    [InlineData("max")]
    [InlineData("admob")]
    public void An_app_open_ad_comes_up_behind_the_cover_and_the_cover_goes_2_s_after_it(string network)
    {
        using var rig = new ControllerRig();
        rig.StartNetworks();
        var unit = network + "-appopen-test";
        bool CoverUp() => rig.Facade.canvasBlackAppOpenInstantiateObject is { ActiveSelf: true };
        bool AdUp() => rig.Presenter?.IsShowingFullScreen == true;
        Action show = network == "max" ? rig.MaxController.ShowAdIfReady : rig.AdmobController.ShowAppOpenAd;

        if (network == "max")
        {
            show(); // nothing loaded yet: no cover, no stamp, a load instead
            rig.Frames(0.2f);
            Assert.False(CoverUp());
            Assert.Equal(-30f, rig.Facade.lastTimeAppOpenAdCalled);
        }
        else rig.AdmobController.LoadAppOpenAd();
        rig.Frames(0.2f);
        Assert.Equal(1, rig.Loads(unit));
        Assert.False(AdUp()); // the first ad of the run goes to the facade, whose switches are off here

        show();
        Assert.Equal(rig.Now, rig.Facade.lastTimeAppOpenAdCalled);
        Assert.True(CoverUp());
        rig.Frames(0.4f);
        Assert.False(AdUp());
        rig.Frames(0.15f);
        Assert.True(AdUp());

        rig.CloseAd();
        rig.Frames(1.8f);
        Assert.True(CoverUp());
        rig.Frames(0.3f);
        Assert.False(CoverUp());
        Assert.Equal(2, rig.Loads(unit)); // the next one is on its way
    }
}
