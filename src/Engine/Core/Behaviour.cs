using System.Collections;

namespace Ridgehaul.Engine;

/// <summary>
/// A component that can be enabled and takes part in the frame. Lifecycle, in order:
/// <c>Awake</c> (once, when first active in the hierarchy, even if not enabled), <c>OnEnable</c>
/// (each time it becomes enabled and active), <c>Start</c> (once, at the start of its first frame, before its
/// first <c>Update</c>), <c>FixedUpdate</c> (every physics step), <c>Update</c> (every frame),
/// <c>LateUpdate</c> (after every Update of the frame), <c>OnDisable</c>, <c>OnDestroy</c>.
/// Routines and delayed calls belong to a behaviour: routines end when it is disabled, destroyed or its
/// object deactivated; delayed calls end when it is destroyed or cancelled.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    // Slots in the runtime's per-callback lists (-1 when absent), and the routines this behaviour owns.
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, PauseSlot = -1;
    internal List<Routine>? Routines;

    /// <summary>Whether it is enabled, active in the hierarchy and awake: the state in which it gets calls.</summary>
    public bool IsActiveAndEnabled { get; internal set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }

    /// <summary>The application lost (true) or regained (false) focus, or was minimised and restored.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ----- physics messages (sent to the behaviours of a collider's object and of its rigid body's object) ----

    /// <summary>Another collider started overlapping a trigger collider of this object (or this one is the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap ended: moved apart, or either side was deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ----- routines -----------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this behaviour. It runs at once up to its first wait. Yield
    /// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>, another routine's enumerator (runs nested) or a <see cref="Routine"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) Runtime.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ----- delayed calls ------------------------------------------------------------------------

    /// <summary>Calls action once after delay seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Runtime.DelayedCalls.Add(this, action, delay, 0f);

    /// <summary>Calls action after delay seconds of game time, then every interval seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        Runtime.DelayedCalls.Add(this, action, delay, MathF.Max(interval, 1e-4f));

    public void CancelInvoke() => Runtime.DelayedCalls.CancelAll(this);

    public bool IsInvoking => Runtime.DelayedCalls.HasAny(this);
}
