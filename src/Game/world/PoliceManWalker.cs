using Ridgehaul.Engine;
using Ridgehaul.Game.Util;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.World;

/// <summary>
/// A pedestrian on patrol along a waypoint path: he waits (animator bool "idle") while the player's vehicle
/// is inside his proximity trigger and walks on when it leaves; once the vehicle has run into him he stays
/// where he fell. The fall itself is played by <see cref="PoliceHitDetect"/> on his body.
/// Listens to: trigger entry/exit and solid contact by the "Player". Raises: nothing.
/// </summary>
public sealed class PoliceManWalker : Behaviour
{
    public PathFollower? m_pathFollower;
    public bool isDead;

    Animator? _animator;

    protected override void Start()
    {
        m_pathFollower = GetComponent<PathFollower>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDead || !StaticObjects.IsPlayer(other)) return;
        LogExtensions.Log("Pausing Spline", SceneObject);
        _animator?.SetBool("idle", true);
        m_pathFollower?.Pause(0f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isDead || !StaticObjects.IsPlayer(other)) return;
        LogExtensions.Log("Resuming Spline", SceneObject);
        _animator?.SetBool("idle", false);
        m_pathFollower?.Resume();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!StaticObjects.IsPlayer(collision)) return;
        isDead = true;
        m_pathFollower?.Pause(0f);
    }
}
