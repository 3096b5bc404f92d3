using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// A real level's physics in Jitter2 alone, as the in-level baseline of the physics bench: every fixed body of the
/// level's physics world with a copy of each of its shapes (the ground's and the roads' triangles, the props' boxes,
/// capsules and hulls) where it lies, and the player's vehicle as one body with copies of its shapes, its mass, centre
/// of mass and inertia, and its wheels done the plain way, as in <see cref="RawYard"/>: one ray cast each per step for
/// the ground, then in every sub-step a spring and damper along the ground normal and a drive and grip impulse at the
/// contact. The same sub-steps. Each step it takes the engine's wheels' torques and steering, so the two drive alike.
/// What the engine adds on top (its component bookkeeping, triggers, contact messages, friction curves, steering gear,
/// anti-roll bars, other moving bodies) is what the ratio between the two measures.
/// </summary>
sealed class RawLevel : IDisposable
{
    sealed class Wheel
    {
        public Vector3 Mount;
        public float Radius, Travel, Spring, Damper, Target, Torque, Brake, Steer;
        public bool Ground;
        public Vector3 Point, Normal;
    }

    readonly World _world;
    readonly RigidBody _body;
    readonly Wheel[] _wheels;
    readonly float _mass;
    readonly DynamicTree.RayCastFilterPre _notSelf;
    readonly DynamicTree.RayCastFilterPost _any = static _ => true;

    public int StaticShapes { get; }

    public Vector3 Velocity => _body.Velocity;

    public RawLevel(World level, RigidBody vehicle, IReadOnlyList<WheelCollider> wheels)
    {
        _world = new World { SubstepCount = level.SubstepCount, AllowDeactivation = true, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        _world.Gravity = level.Gravity;

        foreach (var body in level.RigidBodies)
        {
            if (body.MotionType != MotionType.Static || body.Shapes.Count == 0 || body == level.NullBody) continue;
            var copy = _world.CreateRigidBody();
            copy.MotionType = MotionType.Static;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.Friction = body.Friction;
            foreach (var shape in body.Shapes)
            {
                if (Copy(shape) is not { } s) continue;
                copy.AddShape(s, MassInertiaUpdateMode.Preserve);
                StaticShapes++;
            }
            copy.SetActivationState(false);
        }

        _body = _world.CreateRigidBody();
        foreach (var shape in vehicle.Shapes)
            if (Copy(shape) is { } s) _body.AddShape(s, MassInertiaUpdateMode.Preserve);
        _mass = vehicle.Mass;
        JSymmetricMatrix.Inverse(vehicle.InverseInertia, out var inertia);
        _body.SetMassInertia(inertia, _mass);
        _body.Position = vehicle.Position;
        _body.Orientation = vehicle.Orientation;
        _body.Velocity = vehicle.Velocity;
        _body.AngularVelocity = vehicle.AngularVelocity;
        _body.Friction = vehicle.Friction;
        _body.DeactivationTime = TimeSpan.FromDays(3650);

        Quaternion q = vehicle.Orientation;
        var inverse = Quaternion.Inverse(q);
        _wheels = new Wheel[wheels.Count];
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            _wheels[i] = new Wheel
            {
                Mount = Vector3.Transform(w.Transform.Position - (Vector3)vehicle.Position, inverse),
                Radius = MathF.Max(0.01f, w.radius),
                Travel = w.suspensionDistance,
                Spring = w.suspensionSpring.spring,
                Damper = w.suspensionSpring.damper,
                Target = w.suspensionSpring.targetPosition,
            };
        }
        _notSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != _body;
        _world.PreSubStep += SubStep;
    }

    /// <summary>A copy of one of the engine's shapes (its subclasses are the plain Jitter shapes with an owner attached).</summary>
    static RigidBodyShape? Copy(RigidBodyShape shape) => shape switch
    {
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        TransformedShape t => Copy(t.OriginalShape) is { } inner ? new TransformedShape(inner, t.Translation, t.Transformation) : null,
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        ICloneableShape<RigidBodyShape> c => c.Clone(),
        _ => null,
    };

    /// <summary>The engine's wheels' asks of this step, wheel by wheel.</summary>
    public void Drive(IReadOnlyList<WheelCollider> wheels)
    {
        for (var i = 0; i < _wheels.Length && i < wheels.Count; i++)
        {
            _wheels[i].Torque = wheels[i].motorTorque;
            _wheels[i].Brake = wheels[i].brakeTorque;
            _wheels[i].Steer = wheels[i].roadWheelAngle;
        }
    }

    public void Step(float dt)
    {
        Quaternion q = _body.Orientation;
        Vector3 centre = _body.Position;
        var down = Vector3.Transform(-Vector3.UnitY, q);
        foreach (var w in _wheels)
        {
            var mount = centre + Vector3.Transform(w.Mount, q);
            w.Ground = _world.DynamicTree.RayCast(mount, down, w.Travel + w.Radius, _notSelf, _any, out _, out var normal, out var lambda)
                       && ((Vector3)normal).LengthSquared() > 1e-12f;
            if (!w.Ground) continue;
            w.Point = mount + down * lambda;
            w.Normal = Vector3.Normalize(normal);
        }
        _world.Step(dt, multiThread: false);
    }

    void SubStep(TimeStep step)
    {
        var h = step.SubstepDt;
        ref var data = ref _body.Data;
        Vector3 centre = data.Position;
        Quaternion q = data.Orientation;
        var invMass = data.InverseMassVector.X;
        var invInertia = data.InverseInertiaWorld;
        var down = Vector3.Transform(-Vector3.UnitY, q);
        var share = _mass / Math.Max(1, _wheels.Length) * 9.81f;
        foreach (var w in _wheels)
        {
            if (!w.Ground) continue;
            var n = w.Normal;
            var mount = centre + Vector3.Transform(w.Mount, q);
            var cos = -Vector3.Dot(down, n);
            if (cos < 0.2f) continue;
            var length = (Vector3.Dot(mount - w.Point, n) - w.Radius) / cos;
            if (length > w.Travel) continue;
            var contact = mount + down * length - n * w.Radius;
            var arm = contact - centre;
            var velocity = (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, arm);
            var load = MathF.Max(0f, share + w.Spring * (w.Travel - length - w.Target * w.Travel) - w.Damper * Vector3.Dot(velocity, n) / cos);
            Apply(ref data, invMass, invInertia, arm, n * (load * h));

            var steer = w.Steer * MathF.PI / 180f;
            var forward = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer)), q);
            forward = Vector3.Normalize(forward - n * Vector3.Dot(forward, n));
            var side = Vector3.Cross(n, forward);
            var limit = load * h;
            var along = Vector3.Dot(velocity, forward);
            var drive = Math.Clamp((w.Torque - MathF.Sign(along) * w.Brake) / w.Radius * h, -limit, limit);
            var sideways = Vector3.Dot(velocity, side);
            var effective = invMass + Vector3.Dot(Vector3.Cross(arm, side), JVector.Transform(Vector3.Cross(arm, side), invInertia));
            var hold = Math.Clamp(-sideways / effective, -limit, limit);
            Apply(ref data, invMass, invInertia, arm, forward * drive + side * hold);
        }
    }

    static void Apply(ref RigidBodyData data, float invMass, in JSymmetricMatrix invInertia, Vector3 arm, Vector3 impulse)
    {
        data.Velocity += (JVector)(impulse * invMass);
        data.AngularVelocity += JVector.Transform(Vector3.Cross(arm, impulse), invInertia);
    }

    public void Dispose() => _world.Dispose();
}
