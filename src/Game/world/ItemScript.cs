using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.World;

/// <summary>
/// A zone the player's vehicle must stay in (a bridge deck, a narrow course): driving out of its trigger
/// fails the level with "Level Failed". The level manager ignores a failure once the level is decided.
/// Listens to: trigger exit by the "Player". Raises: GameManager.MissionFail(0).
/// </summary>
public sealed class ItemScript : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        if (StaticObjects.IsPlayer(other)) GameManager.instance?.MissionFail(0);
    }
}
