using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

// What the world's props call on the level manager: MissionFail(0) when the player leaves a zone
// (its behaviour is with the rest of the level's ending, in GameManager.Outcome.cs).
public sealed partial class GameManager
{
}
