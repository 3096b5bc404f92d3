using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

// What the world's props call on the level manager.
public sealed partial class GameManager
{
    /// <summary>Loses the level once (reason 0: "Level Failed", 1: time up); later calls do nothing.</summary>
    public void MissionFail(int reason)
    {
        if (isGameOver) return;
        isGameOver = true;
        Log.Info(reason == 1 ? "Mission failed: time up." : "Mission failed: Level Failed.");
    }
}
