using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Promo;

namespace Ridgehaul.WindowFixtures;

/// <summary>
/// Brings one of the cross-promotion's screens (or the gameplay ad's countdown) up in a real run started
/// from Boot against the publisher server, and quits a moment after it is on screen, so the screenshot of
/// the last frame shows it: the menu's icon with a picture up, the "More games" panel with its pictures
/// (its full-screen promotion closed), the full-screen promotion, and the countdown in level 1 once the
/// driving has started. Logs "Promo shot: …" lines.
/// </summary>
public sealed class PromoShot : ScreenShotFixture
{
    public enum Shot { Carousel, MoreGames, FullScreen, Countdown }

    public Shot screen = Shot.Carousel;

    public PromoShot() => giveUpSeconds = 25f;

    bool _asked;

    static CustomCrossPromotionalReferenceContainer? Registry => CustomCrossPromotionalReferenceContainer.instance;

    protected override string LogName => "Promo shot";
    protected override string Screen => $"the {screen} screen";

    protected override string? StepTowards(double now)
    {
        if (SceneManager.GetActiveScene().Name is not ("MainMenu" or "GamePlay")) return null;
        if (!_asked) Ask();
        return Shown() ? "" : null;
    }

    static bool PicturesIn => Registry is { } r && Enumerable.Range(0, 2).All(i => r.Catalogue(i) is { PicturesDone: true } && r.Promotion(i) is { isImageDownloaded: true });

    void Ask()
    {
        switch (screen)
        {
            case Shot.MoreGames or Shot.FullScreen when PicturesIn && SceneManager.GetActiveScene().Name == "MainMenu":
                Registry!.ShowCustomNativePanel(0);
                break;
            case Shot.Countdown when SceneManager.GetActiveScene().Name == "MainMenu" && ShowAdsController.instance is { AdsStarted: true }:
                DatabaseManager.instance!.SetCurrentMode(0);
                DatabaseManager.instance.SetCurrentLevel(0);
                SceneManager.LoadScene("GamePlay");
                break;
            case Shot.Countdown when GameManager.instance is { levelInfo: not null, vehicleObj: not null } gm && !gm.IsDriving && gm.objectivePanel is { ActiveInHierarchy: true }:
                gm.StartGame();
                break;
            default:
                return;
        }
        if (screen != Shot.Countdown || GameManager.instance is { IsDriving: true }) _asked = true;
    }

    bool Shown()
    {
        switch (screen)
        {
            case Shot.Carousel:
                return Find.Object("Canvas/MainPanel/PromoIcon")?.GetComponent<CustomNativeAdAutoLoader>() is { ShownGame: > 0, IconObject.ActiveInHierarchy: true };
            case Shot.FullScreen:
                return Registry?.Promotion(0)?.ChartboostBg is { ActiveInHierarchy: true };
            case Shot.MoreGames:
                if (Registry?.Promotion(0) is { ChartboostBg.ActiveInHierarchy: true } promotion) promotion.CloseChartBoost();
                return Registry?.customNativeAdvanceAdAutoLoader is { SceneObject.ActiveInHierarchy: true } panel
                       && panel.GameImageArray.Take(4).All(i => i.SceneObject.ActiveInHierarchy && i.sprite is not null)
                       && Registry.Promotion(0) is { ChartboostBg.ActiveInHierarchy: false };
            case Shot.Countdown:
                return ShowAdsPeriodicallyGamePlay.instance is { CountingDown: true, timeCounterTextComponent.text: { } text } && text.Contains(">1<", StringComparison.Ordinal);
            default:
                return false;
        }
    }
}
