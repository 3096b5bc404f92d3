namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Every object the ads walk presses or reads beyond the menu walk's (<see cref="MenuPaths"/>): Boot's
/// consent panel, the store's video offer, and the gameplay screens' offers and buttons.
/// </summary>
public static class AdsPaths
{
    // Boot.
    public const string ConsentPanel = "Canvas/Consent";
    public const string ConsentAgree = "Canvas/Consent/Agree";

    // The main menu.
    public const string OpenStore = "Canvas/MainPanel/Store";
    public const string Store = "Store";
    public const string StoreWatch = "Store/Box/Video/Watch";
    public const string StoreClose = "Store/Box/Close";

    // The gameplay scene.
    public const string ObjectiveStart = "Gameplay/Screens/Objective/Panel/Start";
    public const string TripleReward = "Gameplay/Screens/Complete/Panel/TripleReward";
    public const string CompleteNext = "Gameplay/Screens/Complete/Panel/Next";
    public const string FailedScreen = "Gameplay/Screens/Failed";
    public const string SkipOffer = "Gameplay/Screens/Failed/Panel/SkipOffer";
    public const string Pause = "Gameplay/Hud/Driving/Pause";
    public const string PauseHome = "Gameplay/Screens/Pause/Panel/Home";
}
