using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Waypoints;

/// <summary>
/// Feeds a follower's movement to an animator: the float "Speed" and the bool "Walking" every frame.
/// Disabling it leaves the animator as it was.
/// </summary>
public sealed class WalkAnimationDriver : Behaviour
{
    public Animator? animator;
    public PathFollower? follower;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        follower ??= GetComponent<PathFollower>();
    }

    protected override void LateUpdate()
    {
        if (animator is null || follower is null) return;
        animator.SetFloat("Speed", follower.CurrentSpeed);
        animator.SetBool("Walking", follower.CurrentSpeed > 0.01f);
    }
}
