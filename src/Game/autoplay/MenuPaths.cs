using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Every object the menu walk presses or reads, by its path in the scene (the main menu scene and the
/// gameplay screens). When a screen moves a button, this is the one place to follow it.
/// </summary>
public static class MenuPaths
{
    // The Boot scene: the first-launch consent panel.
    public const string ConsentPanel = "Canvas/Consent";
    public const string ConsentAgree = "Canvas/Consent/Agree";

    // The main menu scene.
    public const string MainPanel = "Canvas/MainPanel";
    public const string Play = "Canvas/MainPanel/Play";
    public const string PolicyPanel = "Canvas/Policy";
    public const string PolicyAccept = "Canvas/Policy/Accept";

    public const string VehicleSelection = "Canvas/VehicleSelection";
    public const string NextVehicle = "Canvas/VehicleSelection/Panel/Next";
    public const string PreviousVehicle = "Canvas/VehicleSelection/Panel/Previous";
    public const string SelectVehicle = "Canvas/VehicleSelection/Panel/Select";

    public const string ModeSelection = "Canvas/ModeSelection";
    public static string ModeGo(int mode) => $"Canvas/ModeSelection/Mode{mode}/Go";

    public const string LevelSelection = "Canvas/LevelSelection";

    /// <summary>The button of a level (0-based, so level 1 is 0).</summary>
    public static string LevelButton(int level) => $"Canvas/LevelSelection/Grid/Level{level}/Button";

    /// <summary>The text on a level's button: "COMPLETED", "PLAY" or "LOCKED".</summary>
    public static string LevelLabel(int level) => LevelButton(level) + "/Face/Label";

    public const string MenuLoadingPanel = "Canvas/LoadingPanel";

    // The gameplay scene (UI/Gameplay and its screens).
    public const string CompleteScreen = "Gameplay/Screens/Complete";
    public const string CompleteHome = "Gameplay/Screens/Complete/Panel/Home";

    public const string MenuScene = LevelCatalog.MainMenu;
    public const string BootScene = "Boot";
}
