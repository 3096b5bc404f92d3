using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Engine;

/// <summary>
/// A runtime's physics on Jitter2: rigid bodies, colliders, triggers, contacts, queries and wheels. Created on
/// first use (<c>runtime.Service&lt;PhysicsWorld&gt;()</c>, or by the first physics component enabled); it makes
/// itself the runtime's <see cref="Runtime.Physics"/>, stepped once per fixed step. Single-threaded and
/// deterministic: the same inputs give the same steps.
/// A step: transforms moved by game code teleport their bodies, forces and wheels act in each of the
/// <see cref="Substeps"/> solver substeps, poses go back to the transforms, then collision and trigger
/// messages are sent. Layers come from <see cref="SceneObject.Layer"/> (0–31); see <see cref="IgnoreLayerCollision"/>.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeService, IPhysicsSimulation
{
    /// <summary>Solver substeps per physics step (0.005 s each at the fixed step).</summary>
    public const int Substeps = 4;

    readonly World _world;
    readonly LayerFilter _filter;
    readonly uint[] _layerCollides = new uint[32];
    readonly List<Rigidbody> _bodies = [];
    readonly List<Collider> _statics = [];
    readonly List<Collider> _homeless = [];
    readonly List<Rigidbody> _dirty = [];
    readonly List<RigidBodyShape> _scratch = [];
    readonly Dictionary<ulong, Collider> _shapeOwners = [];
    readonly World.WorldStep _onSubStep;
    readonly Action<Arbiter> _onBeginContact, _onEndContact;
    bool _attached;
    bool _disposed;
    int _nextColliderId;

    static PhysicsWorld()
    {
        // Jitter's own warnings and errors go to the engine log; its chatter stays out.
        Jitter2.Logger.Listener ??= static (level, message) =>
        {
            if (level == Jitter2.Logger.LogLevel.Error) Log.Error($"Jitter2: {message}");
            else if (level == Jitter2.Logger.LogLevel.Warning) Log.Warning($"Jitter2: {message}");
        };
    }

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = Substeps,
            AllowDeactivation = true,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.DynamicTree.Filter = MayTouch;
        _filter = new LayerFilter(this);
        _world.BroadPhaseFilter = _filter;
        Array.Fill(_layerCollides, uint.MaxValue);
        _onSubStep = SubStep;
        _world.PreSubStep += _onSubStep;
        _onBeginContact = QueueBegin;
        _onEndContact = QueueEnd;
        InitQueries();
    }

    /// <summary>The Jitter world underneath (the physics benchmark replays a level's bodies in Jitter2 alone).</summary>
    internal World Jitter => _world;

    /// <summary>The world of a runtime, made ready (stepped by it, material loader registered).</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        var world = runtime.Service<PhysicsWorld>();
        world.Attach();
        return world;
    }

    void Attach()
    {
        if (_attached) return;
        _attached = true;
        Runtime.Physics = this;
    }

    /// <summary>Acceleration of gravity (m/s²), −9.81 on Y by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Whether ray casts and overlap tests find triggers when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Stops (or, with ignore false, restores) contacts and trigger messages between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    internal bool LayersCollide(Collider a, Collider b) =>
        (_layerCollides[a.SceneObject.Layer & 31] & (1u << (b.SceneObject.Layer & 31))) != 0;

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as candidate pairs: not two of one body (Jitter's own rule), and
    /// never two fixed ones. A level's fixed geometry overlaps itself everywhere (the terrain's triangles under the
    /// road's, the fences standing in the ground): kept, those pairs were thousands, all looked at again every step,
    /// and none can ever touch.
    /// </summary>
    static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !(IsFixed(a) && IsFixed(b));

    static bool IsFixed(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>Decides which shape pairs Jitter tests for contact: never triggers, only layers that collide.</summary>
    sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            return !ca.isTrigger && !cb.isTrigger && world.LayersCollide(ca, cb);
        }
    }

    // ----- bodies and colliders coming and going --------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        rb.World = this;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.DeactivationThreshold = (0.05f, 0.05f);
        ApplySleep(body, rb.sleepDisabled);
        body.Position = t.Position;
        body.Orientation = Quaternion.Normalize(t.Rotation);
        body.BeginCollide += _onBeginContact;
        body.EndCollide += _onEndContact;
        rb.Body = body;
        rb.AppliedCenterOfMass = Vector3.Zero;
        var (linear, angular) = rb.PendingVelocities;
        if (!rb.isKinematic)
        {
            if (linear != Vector3.Zero) body.Velocity = linear;
            if (angular != Vector3.Zero) body.AngularVelocity = angular;
        }
        rb.CurrentPosition = rb.PreviousPosition = rb.WrittenPosition = t.Position;
        rb.CurrentRotation = rb.PreviousRotation = rb.WrittenRotation = t.Rotation;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);

        // Colliders below that belonged to a body further up, or were static, come to this one.
        Adopt(rb.SceneObject, rb);
        MarkDirty(rb);
        _vehiclesDirty = true;
    }

    void Adopt(SceneObject obj, Rigidbody rb)
    {
        if (obj != rb.SceneObject && obj.GetComponent<Rigidbody>() is { Body: not null }) return;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Registered: true } c || c.Owner == rb) continue;
            if (c.Homeless) continue;
            Detach(c, endPairs: true);
            MakeHomeless(c);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Adopt(children[i].SceneObject, rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        rb.KeepVelocities(body.Velocity, body.AngularVelocity);
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c, endPairs: true);
            if (c.Registered) MakeHomeless(c);
        }
        rb.Colliders.Clear();
        _world.Remove(body);
        rb.Body = null;
        rb.Dirty = false;
        _dirty.Remove(rb);
        var last = _bodies[^1];
        _bodies[rb.Slot] = last;
        last.Slot = rb.Slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.Slot = -1;
        _vehiclesDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.Registered = true;
        if (c.isTrigger) _triggerCount++;
        MakeHomeless(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.isTrigger) _triggerCount--;
        if (c.Homeless)
        {
            c.Homeless = false;
            _homeless.Remove(c);
        }
        Detach(c, endPairs: true);
    }

    /// <summary>A collider's shape or trigger flag changed: rebuild it before the next step or query.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (!c.Registered || c.Homeless) return;
        if (c.Owner is { } rb)
        {
            MarkDirty(rb);
            return;
        }
        Detach(c, endPairs: false);
        MakeHomeless(c);
    }

    internal void TriggerFlagChanged(bool nowTrigger) => _triggerCount += nowTrigger ? 1 : -1;

    void MakeHomeless(Collider c)
    {
        if (c.Homeless) return;
        c.Homeless = true;
        _homeless.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Body is null || rb.Dirty) return;
        rb.Dirty = true;
        _dirty.Add(rb);
    }

    /// <summary>Takes a collider's shapes out of the world (and, with endPairs, reports its trigger exits).</summary>
    void Detach(Collider c, bool endPairs)
    {
        var ownerObject = c.Owner?.SceneObject;
        if (c.Owner is { } rb)
        {
            if (rb.Body is { } body)
                for (var i = 0; i < c.Parts.Count; i++)
                    if (c.Parts[i].RigidBody == body) body.RemoveShape(c.Parts[i], MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            MarkDirty(rb);
            c.Owner = null;
        }
        else if (c.StaticBody is { } stat)
        {
            _world.Remove(stat);
            c.StaticBody = null;
            _statics.Remove(c);
        }
        for (var i = 0; i < c.Parts.Count; i++) _shapeOwners.Remove(c.Parts[i].ShapeId);
        c.Parts.Clear();
        ForgetContacts(c);
        if (endPairs) EndTriggerPairs(c, ownerObject);
    }

    /// <summary>Builds what the colliders and bodies changed since the last call need. Runs before steps and queries.</summary>
    internal void Flush()
    {
        if (_homeless.Count == 0 && _dirty.Count == 0) return;
        for (var i = 0; i < _homeless.Count; i++)
        {
            var c = _homeless[i];
            if (!c.Homeless) continue;
            c.Homeless = false;
            if (!c.Registered) continue;
            if (FindOwner(c) is { } rb)
            {
                c.Owner = rb;
                rb.Colliders.Add(c);
                MarkDirty(rb);
            }
            else BuildStatic(c);
        }
        _homeless.Clear();
        for (var i = 0; i < _dirty.Count; i++) Rebuild(_dirty[i]);
        _dirty.Clear();
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { Body: not null } rb) return rb;
        return null;
    }

    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = Quaternion.Normalize(t.Rotation);
        c.CreateShapes(new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale), c.Parts);
        for (var i = 0; i < c.Parts.Count; i++)
        {
            body.AddShape(c.Parts[i], MassInertiaUpdateMode.Preserve);
            _shapeOwners[c.Parts[i].ShapeId] = c;
        }
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        body.BeginCollide += _onBeginContact;
        body.EndCollide += _onEndContact;
        // Setting the pose woke the body (Jitter wakes whatever is moved), and a woken static would stay in the
        // active set for its deactivation time, its shapes updated and paired every step: a level's hundreds of
        // fixed colliders would make its first second crawl. Static geometry sleeps from its first step on, and its
        // shapes are never among those the broad phase updates (a terrain's tens of thousands of triangles).
        body.SetActivationState(false);
        for (var i = 0; i < c.Parts.Count; i++) _world.DynamicTree.DeactivateProxy(c.Parts[i]);
        c.StaticBody = body;
        c.StaticPosition = t.Position;
        c.StaticRotation = t.Rotation;
        c.StaticVersion = t.Version;
        _statics.Add(c);
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and inertia from its colliders.</summary>
    void Rebuild(Rigidbody rb)
    {
        rb.Dirty = false;
        if (rb.Body is not { } body) return;
        Quaternion q = body.Orientation;
        var origin = (Vector3)body.Position - Vector3.Transform(rb.AppliedCenterOfMass, q);
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            for (var k = 0; k < c.Parts.Count; k++) _shapeOwners.Remove(c.Parts[k].ShapeId);
            c.Parts.Clear();
            ForgetContacts(c);
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // First pass: where the solid shapes put the centre of mass.
        float unitMass = 0f;
        var weighted = Vector3.Zero;
        var fixedOrigin = false;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.NeedsStaticHost && rb.isKinematic) fixedOrigin = true;
            if (c.isTrigger) continue;
            c.CreateShapes(FrameOf(c, rb, Vector3.Zero), _scratch);
            for (var k = 0; k < _scratch.Count; k++)
            {
                if (_scratch[k] is TriangleShape) { fixedOrigin = true; continue; }
                _scratch[k].CalculateMassInertia(out _, out var com, out var m);
                unitMass += m;
                weighted += (Vector3)com * m;
            }
            _scratch.Clear();
        }
        rb.AutoCenterOfMass = fixedOrigin || unitMass <= 0f ? Vector3.Zero : weighted / unitMass;
        var center = fixedOrigin ? Vector3.Zero : rb.CenterOfMassSet ? rb.centerOfMass : rb.AutoCenterOfMass;

        // Second pass: the shapes about that centre, and the inertia about it.
        var inertia = JSymmetricMatrix.Zero;
        unitMass = 0f;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            c.CreateShapes(FrameOf(c, rb, center), c.Parts);
            for (var k = 0; k < c.Parts.Count; k++)
            {
                var part = c.Parts[k];
                body.AddShape(part, MassInertiaUpdateMode.Preserve);
                _shapeOwners[part.ShapeId] = c;
                if (c.isTrigger || part is TriangleShape) continue;
                part.CalculateMassInertia(out var partInertia, out _, out var m);
                inertia += partInertia;
                unitMass += m;
            }
        }
        if (unitMass > 0f && JSymmetricMatrix.Inverse(inertia, out _))
            body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.mass / unitMass), rb.mass);
        else
            body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass / 6f), rb.mass);

        var first = FirstSolid(rb);
        body.Friction = first?.Friction ?? PhysicsMaterial.DefaultFriction;
        body.Restitution = first?.Bounciness ?? 0f;
        rb.AppliedCenterOfMass = center;
        body.Position = origin + Vector3.Transform(center, q);
        _vehiclesDirty = true;
    }

    static Collider? FirstSolid(Rigidbody rb)
    {
        for (var i = 0; i < rb.Colliders.Count; i++)
            if (!rb.Colliders[i].isTrigger) return rb.Colliders[i];
        return null;
    }

    static ShapeFrame FrameOf(Collider c, Rigidbody rb, Vector3 center)
    {
        RelativePose(c.Transform, rb.Transform, out var position, out var rotation, out var scale);
        return new ShapeFrame(position - center, rotation, scale);
    }

    /// <summary>
    /// The pose of a transform in the frame of an ancestor (its position and turn, with the ancestor's scale
    /// applied): position, rotation and the scale to apply to the child's own sizes.
    /// </summary>
    internal static void RelativePose(Transform child, Transform ancestor, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        scale = Vector3.One;
        for (var t = child; t is not null && t != ancestor; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
            scale *= t.LocalScale;
        }
        var own = ancestor.LossyScale;
        position *= own;
        scale *= own;
    }

    internal static void ApplySleep(JBody body, bool sleepDisabled) =>
        body.DeactivationTime = sleepDisabled ? TimeSpan.FromDays(3650) : TimeSpan.FromSeconds(1);

    /// <summary>Multiplies by the body's world inertia (or its inverse).</summary>
    internal static Vector3 ApplyInertia(JBody body, Vector3 v, bool inverse)
    {
        ref var data = ref body.Data;
        if (inverse) return JVector.Transform(v, data.InverseInertiaWorld);
        return JSymmetricMatrix.Inverse(data.InverseInertiaWorld, out var inertia) ? JVector.Transform(v, inertia) : Vector3.Zero;
    }

    // ----- the step ---------------------------------------------------------------------------------

    /// <summary>One physics step of dt seconds (the runtime calls this at its fixed step).</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Attach();
        Flush();
        FollowTransforms();
        PrepareBodies(dt);
        PrepareVehicles(dt);
        _world.Step(dt, multiThread: false);
        KeepStaticsAsleep();
        FinishBodies();
        FinishVehicles(dt);
        SendContactMessages();
        DetectTriggers();
    }

    /// <summary>
    /// Puts back to sleep the fixed bodies Jitter woke. A static body that a moving one touches is woken with it and
    /// stays awake while that body is (the ground and the road under a vehicle settling onto its wheels), and an awake
    /// body's shapes are all updated in the broad phase every step: 35 000 triangles of ground, milliseconds a step.
    /// Asleep, the ground still holds up and pushes what touches it; only what moves is looked at.
    /// </summary>
    void KeepStaticsAsleep()
    {
        var bodies = _world.RigidBodies;
        for (var i = 0; i < bodies.ActiveCount; i++)
            if (bodies[i].MotionType == MotionType.Static) bodies[i].SetActivationState(false);
    }

    /// <summary>Bodies whose transform game code moved go there; moved static colliders follow theirs (with statics).</summary>
    void FollowTransforms(bool statics = true)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            var p = t.Position;
            var q = t.Rotation;
            if (p != rb.WrittenPosition || q != rb.WrittenRotation) TeleportBody(rb, p, q);
        }
        if (!statics) return;
        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            // Level geometry never moves: one number compared, no pose worked out.
            if (t.Version == c.StaticVersion) continue;
            c.StaticVersion = t.Version;
            var p = t.Position;
            var q = t.Rotation;
            if (p == c.StaticPosition && q == c.StaticRotation) continue;
            c.StaticPosition = p;
            c.StaticRotation = q;
            var body = c.StaticBody!;
            body.Position = p;
            body.Orientation = Quaternion.Normalize(q);
        }
    }

    internal void TeleportBody(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (rb.Body is not { } body) return;
        rotation = Quaternion.Normalize(rotation);
        body.Position = position + Vector3.Transform(rb.AppliedCenterOfMass, rotation);
        body.Orientation = rotation;
        body.SetActivationState(true);
        rb.PreviousPosition = rb.CurrentPosition = rb.WrittenPosition = position;
        rb.PreviousRotation = rb.CurrentRotation = rotation;
        rb.WrittenRotation = rb.Transform.Rotation;
    }

    void PrepareBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.isKinematic)
            {
                PrepareKinematic(rb, body, dt);
                continue;
            }
            var linear = 1f - MathF.Exp(-MathF.Max(0f, rb.drag) * dt);
            var angular = 1f - MathF.Exp(-MathF.Max(0f, rb.angularDrag) * dt);
            if (body.Damping != (linear, angular)) body.Damping = (linear, angular);
        }
    }

    static void PrepareKinematic(Rigidbody rb, JBody body, float dt)
    {
        if (!rb.HasMoveTarget && !rb.HasTurnTarget)
        {
            if (rb.MovedLastStep)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.MovedLastStep = false;
            }
            return;
        }
        Quaternion q = body.Orientation;
        var targetRotation = rb.HasTurnTarget ? rb.TurnTarget : q;
        var origin = (Vector3)body.Position - Vector3.Transform(rb.AppliedCenterOfMass, q);
        var targetOrigin = rb.HasMoveTarget ? rb.MoveTarget : origin;
        var targetCenter = targetOrigin + Vector3.Transform(rb.AppliedCenterOfMass, targetRotation);
        body.Velocity = (targetCenter - (Vector3)body.Position) / dt;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(q));
        if (turn.W < 0f) turn = -turn;
        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        body.AngularVelocity = sinHalf > 1e-7f ? new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt) : Vector3.Zero;
        rb.HasMoveTarget = rb.HasTurnTarget = false;
        rb.MovedLastStep = true;
    }

    /// <summary>Runs at the start of every solver substep: forces, then wheels.</summary>
    void SubStep(TimeStep step)
    {
        var h = step.SubstepDt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Force == Vector3.Zero && rb.Torque == Vector3.Zero) continue;
            ref var data = ref rb.Body!.Data;
            if (!data.IsActive || data.MotionType != MotionType.Dynamic) continue;
            data.Velocity += JVector.Multiply(rb.Force * h, data.InverseMassVector);
            data.AngularVelocity += JVector.Transform(rb.Torque * h, data.InverseInertiaWorld);
        }
        SubStepVehicles(h);
    }

    /// <summary>Writes the new poses to the transforms and keeps the last two for interpolation.</summary>
    void FinishBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.Force = Vector3.Zero;
            rb.Torque = Vector3.Zero;
            var body = rb.Body!;
            Quaternion q = Quaternion.Normalize(body.Orientation);
            var p = (Vector3)body.Position - Vector3.Transform(rb.AppliedCenterOfMass, q);
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = p;
            rb.CurrentRotation = q;
            Write(rb, p, q);
        }
    }

    static void Write(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var t = rb.Transform;
        if (t.Position != position || t.Rotation != rotation) t.SetPositionAndRotation(position, rotation);
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    /// <summary>Before the frame's Starts and FixedUpdates: transforms moved by game code teleport, the rest show the true pose.</summary>
    protected internal override void AfterInput()
    {
        Attach();
        Flush();
        FollowTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.interpolate) Write(rb, rb.CurrentPosition, rb.CurrentRotation);
        }
    }

    /// <summary>After the frame's steps: interpolated bodies show the pose between the last two steps.</summary>
    protected internal override void AfterPhysics()
    {
        Flush();
        // Statics followed before the frame's steps (and in each step); only bodies moved by step callbacks teleport here.
        FollowTransforms(statics: false);
        var alpha = Runtime.PhysicsInterpolation;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.interpolate) continue;
            var p = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha);
            var q = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha);
            Write(rb, p, q);
        }
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        if (Runtime is not null && Runtime.Physics == this) Runtime.Physics = null;
    }
}
