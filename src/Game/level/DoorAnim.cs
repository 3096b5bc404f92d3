using Ridgehaul.Engine;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Level;

/// <summary>
/// A door or gate that opens while the player's vehicle is near: sets the animator bool "open" when a
/// "Player" collider enters its trigger and clears it when one leaves. Other colliders are ignored.
/// </summary>
public sealed class DoorAnim : Behaviour
{
    public Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (StaticObjects.IsPlayer(other)) animator?.SetBool("open", true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (StaticObjects.IsPlayer(other)) animator?.SetBool("open", false);
    }
}
