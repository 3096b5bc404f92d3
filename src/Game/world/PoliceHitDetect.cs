using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>
/// The pedestrian's body: when the player's vehicle runs into it, fires the animator trigger "isDead" (the fall).
/// Listens to: solid contact by the "Player". Raises: nothing.
/// </summary>
public sealed class PoliceHitDetect : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (StaticObjects.IsPlayer(collision)) GetComponent<Animator>()?.SetTrigger("isDead");
    }
}
