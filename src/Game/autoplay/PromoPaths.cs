namespace Ridgehaul.Game.Autoplay;

/// <summary>Every object the promotion walk presses or reads beyond the menu and ads walks' paths.</summary>
public static class PromoPaths
{
    // The main menu's promotional icon (list 0).
    public const string MenuIcon = "Canvas/MainPanel/PromoIcon/Icon";

    // Boot's cross-promotion, kept for the whole run.
    public const string MoreGames = "CrossPromotion/MoreGames";
    public const string MoreGamesClose = "CrossPromotion/MoreGames/Box/Close";

    /// <summary>The GET button of a game's card (0-based) in the "More games" panel.</summary>
    public static string MoreGamesGet(int game) => $"CrossPromotion/MoreGames/Box/Cards/Game{game + 1}/Get";

    /// <summary>A list's full-screen promotion and its buttons.</summary>
    public static string Promotion(int list) => $"CrossPromotion/Promotion{list}/Screen";
    public static string PromotionInstall(int list) => $"CrossPromotion/Promotion{list}/Screen/Box/Install";
    public static string PromotionClose(int list) => $"CrossPromotion/Promotion{list}/Screen/Box/Close";

    // The gameplay screens.
    public const string CompleteIcon = "Gameplay/Screens/Complete/PromoIcon/Icon";
    public const string NextAdGauge = "Gameplay/Hud/Driving/NextAd/Panel";
    public const string NextAdSeconds = "Gameplay/Hud/Driving/NextAd/Panel/Seconds";
}
