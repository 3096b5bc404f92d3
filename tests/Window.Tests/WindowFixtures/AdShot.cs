using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Brings one of the ad layer's screens up in a real run started from Boot, and quits a moment after it is
/// on screen, so the screenshot of the last frame shows it. Full-screen ads and the notice are asked of the
/// ad facade over the main menu once the ads have started and (for ads) one of the kind is ready; banners
/// and the consent screens come up by themselves and are only waited for. A rewarded ad counts as up once a
/// few seconds of it have been watched, so the picture catches its countdown part way; for the early-close
/// question its close button is pressed as soon as it shows. Logs "Ad shot: …" lines.
/// </summary>
public sealed class AdShot : ScreenShotFixture
{
    public enum Shot { Interstitial, Rewarded, CloseQuestion, Banners, NoVideo, ConsentForm, ConsentPanel }

    public Shot screen = Shot.Interstitial;

    /// <summary>Real seconds of a rewarded ad watched before it counts as up, so the picture shows it mid-countdown.</summary>
    public float rewardedWatchSeconds = 3f;

    /// <summary>Real seconds the main menu is up before anything is asked of the facade.</summary>
    const float MenuSeconds = 0.5f;

    double _menuSince = -1;
    bool _asked;

    protected override string LogName => "Ad shot";
    protected override string Screen => $"the {screen} screen";
    protected override string GiveUpDetail => $" (ads started: {ShowAdsController.instance?.AdsStarted})";

    protected override string? StepTowards(double now)
    {
        if (!_asked) Ask(now);
        if (!Shown()) return null;
        return screen == Shot.Rewarded ? $" ({AdPresenter.Existing!.FullScreen!.reward!.text})" : "";
    }

    void Ask(double now)
    {
        if (screen is Shot.ConsentForm or Shot.ConsentPanel or Shot.Banners) return;
        if (SceneManager.GetActiveScene().Name != "MainMenu") return;
        if (_menuSince < 0) _menuSince = now;
        if (now - _menuSince < MenuSeconds || ShowAdsController.instance is not { AdsStarted: true } ads) return;
        switch (screen)
        {
            case Shot.Interstitial when ads.Admob.InterstitialReady() || ads.Max.InterstitialReady():
                ads.ShowInterstitialAd(true, false);
                break;
            case Shot.Rewarded or Shot.CloseQuestion when ads.Max.RewardedReady() || ads.Admob.RewardedReady():
                ads.ShowRewardedAd(false);
                break;
            case Shot.NoVideo:
                ads.ShowRewardedAd(false);
                break;
            default:
                return;
        }
        _asked = true;
        Log.Info($"Ad shot: asked the facade for the {screen} screen.");
    }

    /// <summary>Presses the rewarded ad's close button once it is there, before the reward: the question comes up.</summary>
    static bool AskToClose(AdFullScreenView view)
    {
        if (!view.AskingToClose && view.CloseAvailable && !view.RewardEarned) view.CloseClicked();
        return view.AskingToClose;
    }

    bool Shown() => screen switch
    {
        Shot.Interstitial => AdPresenter.Existing?.FullScreen is { } view && !view.reward!.SceneObject.ActiveSelf,
        Shot.Rewarded => AdPresenter.Existing?.FullScreen is { } view && view.reward!.SceneObject.ActiveSelf && view.Watched >= rewardedWatchSeconds,
        Shot.CloseQuestion => AdPresenter.Existing?.FullScreen is { } view && AskToClose(view),
        Shot.Banners => SceneManager.GetActiveScene().Name == "MainMenu" && AdPresenter.Existing?.VisibleBanners.Count >= 2,
        Shot.NoVideo => _asked && ShowAdsController.instance?.adNotAvailableCanvasInstance is { ActiveInHierarchy: true },
        Shot.ConsentForm => ConsentForm.Shown is not null,
        Shot.ConsentPanel => SetUserAccessValueForAdNetworkds.instance?.consentPanelToEnable is { ActiveInHierarchy: true },
        _ => false,
    };
}
