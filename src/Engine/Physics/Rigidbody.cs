using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>m/s², spread over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>N·s, applied at once.</summary>
    Impulse,
    /// <summary>m/s, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under physics: the body exists while the component is enabled on an active object, with
/// the colliders of its object and of its children (those without a rigid body of their own) as its shapes.
/// After each step the body's pose is written to the transform; with <see cref="interpolate"/> the transform
/// shows, from Update to rendering, the pose between the last two steps (FixedUpdate always sees the true
/// pose). Moving the transform from game code teleports the body there, keeping its velocity.
/// Drags are per second and independent of the step: each step multiplies the velocity by
/// exp(−drag·dt), so a drag of 1 takes about 2 % off per 0.02 s step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    bool _sleepDisabled;
    Vector3 _centerOfMass;
    Vector3 _pendingVelocity, _pendingAngularVelocity;

    internal JBody? Body;
    internal int Slot = -1;
    internal readonly List<Collider> Colliders = [];
    internal bool Dirty;
    internal bool CenterOfMassSet;
    internal Vector3 AutoCenterOfMass;
    internal Vector3 AppliedCenterOfMass;
    internal Vector3 Force, Torque;
    internal Vector3 PreviousPosition, CurrentPosition, WrittenPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity, WrittenRotation = Quaternion.Identity;
    internal bool HasMoveTarget, HasTurnTarget, MovedLastStep;
    internal Vector3 MoveTarget;
    internal Quaternion TurnTarget = Quaternion.Identity;
    internal Vehicle? Vehicle;

    /// <summary>Linear drag per second (0: none).</summary>
    public float drag;

    /// <summary>Angular drag per second.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Draws the pose between the last two physics steps (see the class notes).</summary>
    public bool interpolate = true;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Mass in kilograms; inertia follows the shapes of the solid colliders.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "mass must be a positive number");
            _mass = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or the transform; pushes dynamic bodies, ignores forces.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { b.Velocity = Jitter2.LinearMath.JVector.Zero; b.AngularVelocity = Jitter2.LinearMath.JVector.Zero; }
                World?.MarkDirty(this);
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.AffectedByGravity = value;
        }
    }

    /// <summary>Never falls asleep (the player's vehicle); others sleep after about a second at rest.</summary>
    public bool sleepDisabled
    {
        get => _sleepDisabled;
        set
        {
            _sleepDisabled = value;
            if (Body is { } b)
            {
                PhysicsWorld.ApplySleep(b, value);
                if (value) b.SetActivationState(true);
            }
        }
    }

    public Vector3 velocity
    {
        get => Body?.Velocity ?? _pendingVelocity;
        set
        {
            if (Body is { } b) b.Velocity = value;
            else _pendingVelocity = value;
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body?.AngularVelocity ?? _pendingAngularVelocity;
        set
        {
            if (Body is { } b) b.AngularVelocity = value;
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>
    /// Centre of mass in the object's own space: worked out from the solid colliders until set; once set it
    /// stays (through collider changes and re-enabling) until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (CenterOfMassSet) return _centerOfMass;
            World?.Flush();
            return AutoCenterOfMass;
        }
        set
        {
            _centerOfMass = value;
            CenterOfMassSet = true;
            World?.MarkDirty(this);
        }
    }

    public void ResetCenterOfMass()
    {
        CenterOfMassSet = false;
        World?.MarkDirty(this);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            World?.Flush();
            return Body is { } b ? b.Position : Transform.TransformPoint(centerOfMass);
        }
    }

    /// <summary>The body's position (of the object's origin) as physics sees it; setting it teleports.</summary>
    public Vector3 position
    {
        get
        {
            World?.Flush();
            return Body is { } b ? (Vector3)b.Position - Vector3.Transform(AppliedCenterOfMass, (Quaternion)b.Orientation) : Transform.Position;
        }
        set => Teleport(value, rotation);
    }

    public Quaternion rotation
    {
        get => Body is { } b ? Quaternion.Normalize(b.Orientation) : Transform.Rotation;
        set => Teleport(position, value);
    }

    /// <summary>Whether the body is asleep (at rest and skipped by the simulation until something wakes it).</summary>
    public bool IsSleeping() => Body is { IsActive: false };

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Velocity of the body at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is not { } b) return _pendingVelocity;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force)) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; Body!.SetActivationState(true); break;
            case ForceMode.Acceleration: Force += force * _mass; Body!.SetActivationState(true); break;
            case ForceMode.Impulse: Body!.Velocity += force / _mass; break;
            default: Body!.Velocity += force; break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - (Vector3)Body!.Position, force), mode);
    }

    /// <summary>Torque about the world axes (N·m, or as the mode says).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(torque)) return;
        var b = Body!;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; b.SetActivationState(true); break;
            case ForceMode.Acceleration: Torque += PhysicsWorld.ApplyInertia(b, torque, inverse: false); b.SetActivationState(true); break;
            case ForceMode.Impulse: b.AngularVelocity += PhysicsWorld.ApplyInertia(b, torque, inverse: true); break;
            default: b.AngularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    bool Accepts(Vector3 v)
    {
        World?.Flush();
        return Body is not null && !_isKinematic && float.IsFinite(v.X + v.Y + v.Z) && v != Vector3.Zero;
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!_isKinematic) { Teleport(target, rotation); return; }
        MoveTarget = target;
        HasMoveTarget = true;
        Body?.SetActivationState(true);
    }

    /// <summary>Kinematic: turns there during the next step. Dynamic: teleports.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!_isKinematic) { Teleport(position, target); return; }
        TurnTarget = Quaternion.Normalize(target);
        HasTurnTarget = true;
        Body?.SetActivationState(true);
    }

    /// <summary>
    /// Puts the body and its transform at a pose at once (no interpolation across the jump). Velocities stay
    /// unless resetVelocity is set.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool resetVelocity = false)
    {
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (World is { } w && Body is not null) w.TeleportBody(this, Transform.Position, Transform.Rotation);
        if (resetVelocity)
        {
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
        }
    }

    internal void KeepVelocities(Vector3 linear, Vector3 angular)
    {
        _pendingVelocity = linear;
        _pendingAngularVelocity = angular;
    }

    internal (Vector3 Linear, Vector3 Angular) PendingVelocities => (_pendingVelocity, _pendingAngularVelocity);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
}
