using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The names of the level scenes and which levels exist. A level is built when its environment scene
/// (mode, "_Level", level: 1_Level7) is among the content; a level that is not built cannot be played, so
/// level selection shows it locked and the level manager's Next goes back to the menu instead.
/// </summary>
public static class LevelCatalog
{
    /// <summary>Levels a mode can have (indices 0 to 19).</summary>
    public const int LevelsPerMode = 20;

    /// <summary>The highest level index a mode's unlocked index may reach.</summary>
    public const int LastLevel = LevelsPerMode - 1;

    public const int ModeCount = 3;

    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string GamePlayParkingMode = "GamePlayParking_Mode";
    public const string ChallangeGamePlay = "Challange_GamePlay";

    /// <summary>Whether the scene is one of the gameplay scenes, whose level manager loads a level's environment as it starts.</summary>
    public static bool IsGameplayScene(string scene) => scene is GamePlay or GamePlayParkingMode or ChallangeGamePlay;

    /// <summary>The environment scene of a level: mode 0, level 4 is "0_Level4".</summary>
    public static string EnvironmentScene(int mode, int level) => mode + "_Level" + level;

    /// <summary>The gameplay scene level selection opens for a mode (all three play the same way).</summary>
    public static string GameplayScene(int mode) => mode switch
    {
        1 => GamePlayParkingMode,
        2 => ChallangeGamePlay,
        _ => GamePlay,
    };

    /// <summary>Whether the level's environment scene exists in the running game's content.</summary>
    public static bool IsBuilt(int mode, int level) =>
        level is >= 0 and < LevelsPerMode && Runtime.Current is { } runtime && runtime.Scenes.Exists(EnvironmentScene(mode, level));

    /// <summary>The built levels of a mode, in order.</summary>
    public static List<int> BuiltLevels(int mode)
    {
        var list = new List<int>();
        for (var level = 0; level < LevelsPerMode; level++)
            if (IsBuilt(mode, level)) list.Add(level);
        return list;
    }
}
