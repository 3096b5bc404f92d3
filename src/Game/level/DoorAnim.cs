using Ridgehaul.Engine;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Level;

/// <summary>
/// A door or gate that opens while the player's vehicle is near: sets the animator bool "open" when a
/// "Player" collider enters its trigger and clears it when one leaves. Other colliders are ignored.
/// <see cref="Open"/> and <see cref="Close"/> do the same for the level (a vehicle's own doors, opened for
/// its passengers). A gate with a <see cref="swingSound"/> plays it each time it starts to swing.
/// Listens to: trigger entry and exit by the "Player". Raises: nothing.
/// </summary>
public sealed class DoorAnim : Behaviour
{
    public Animator? animator;

    /// <summary>Optional: the creak of the swing, played as the door starts to open or to close.</summary>
    public AudioSource? swingSound;

    protected override void Start() => animator ??= GetComponent<Animator>();

    public bool IsOpen => (animator ??= GetComponent<Animator>())?.GetBool("open") ?? false;

    public void Open() => (animator ??= GetComponent<Animator>())?.SetBool("open", true);

    public void Close() => (animator ??= GetComponent<Animator>())?.SetBool("open", false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (StaticObjects.IsPlayer(other)) Swing(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (StaticObjects.IsPlayer(other)) Swing(false);
    }

    void Swing(bool open)
    {
        if (animator is null) return;
        // Each of the vehicle's colliders reports itself: only the first one moves the gate (and sounds it).
        if (animator.GetBool("open") != open) swingSound?.Play();
        animator.SetBool("open", open);
    }
}
