using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ridgehaul.Bench;

/// <summary>
/// The physics bench's yard in Jitter2 alone, as a baseline for the engine's physics: the same terrain triangles,
/// the same 24 static boxes, the same 12 t chassis box (mass, centre of mass) and four sub-steps, with the four
/// wheels done the plain way — one ray cast each per step for the ground, then in every sub-step a spring and
/// damper along the ground normal and a drive and grip impulse at the contact. What the engine adds on top (its
/// component bookkeeping, trigger and contact messages, friction curves, steering gear, anti-roll bars) is what the
/// ratio between the two measures.
/// </summary>
sealed class RawYard : IDisposable
{
    const float Radius = 0.5f, Travel = 0.3f, Spring = 170_000f, Damper = 18_000f, Mass = 12_000f, Grip = 1f;

    readonly World _world;
    readonly RigidBody _body;
    readonly Vector3[] _mounts =
    [
        new(-1.1f, -0.2f, -3.5f), new(1.1f, -0.2f, -3.5f), new(-1.1f, -0.2f, 3.5f), new(1.1f, -0.2f, 3.5f),
    ];
    readonly bool[] _ground = new bool[4];
    readonly Vector3[] _point = new Vector3[4], _normal = new Vector3[4];
    readonly DynamicTree.RayCastFilterPre _notSelf;
    readonly DynamicTree.RayCastFilterPost _any = static _ => true;
    float _torque, _steer;

    public RawYard()
    {
        _world = new World { SubstepCount = 4, AllowDeactivation = true, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        _world.Gravity = new JVector(0f, -9.81f, 0f);

        // The terrain: 101 × 101 samples, flat, 200 m across from (−100, 0, −100), one static body of triangles.
        const int n = 101;
        var points = new JVector[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                points[z * n + x] = new JVector(-100f + x * 2f, 0f, -100f + z * 2f);
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var z = 0; z < n - 1; z++)
            for (var x = 0; x < n - 1; x++)
            {
                int i00 = z * n + x, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                indices[k++] = i00; indices[k++] = i01; indices[k++] = i10;
                indices[k++] = i10; indices[k++] = i01; indices[k++] = i11;
            }
        var mesh = new TriangleMesh(points, indices, ignoreDegenerated: true);
        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < mesh.Indices.Length; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        ground.SetActivationState(false);

        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.PI * 2f / 24f;
            var box = _world.CreateRigidBody();
            box.MotionType = MotionType.Static;
            box.Position = new JVector(MathF.Cos(angle) * 60f, 1f, MathF.Sin(angle) * 60f);
            box.AddShape(new BoxShape(2f), MassInertiaUpdateMode.Preserve);
            box.SetActivationState(false);
        }

        // The chassis: a 2.4 × 1.6 × 10 box whose middle is 1 m above the vehicle's origin, the centre of mass
        // 0.2 m above it (so the box sits 0.8 m above the centre of mass).
        _body = _world.CreateRigidBody();
        _body.AddShape(new TransformedShape(new BoxShape(2.4f, 1.6f, 10f), new JVector(0f, 0.8f, 0f)), MassInertiaUpdateMode.Preserve);
        _body.SetMassInertia(Mass);
        _body.Position = new JVector(0f, 0.9f, 0f);
        _body.DeactivationTime = TimeSpan.FromDays(3650);
        _notSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != _body;
        _world.PreSubStep += SubStep;
    }

    public Vector3 Velocity => _body.Velocity;
    public Quaternion Rotation => _body.Orientation;

    /// <summary>The same drive as the engine's yard: rear torque (N·m per wheel) and the front wheels' steer (degrees).</summary>
    public void Drive(float rearTorque, float steerDegrees)
    {
        _torque = rearTorque;
        _steer = steerDegrees;
    }

    public void Step(float dt)
    {
        Quaternion q = _body.Orientation;
        Vector3 centre = _body.Position;
        var down = Vector3.Transform(-Vector3.UnitY, q);
        for (var i = 0; i < 4; i++)
        {
            var mount = centre + Vector3.Transform(_mounts[i], q);
            var from = mount - down * Radius;
            _ground[i] = _world.DynamicTree.RayCast(from, down, Travel + 2.5f * Radius, _notSelf, _any, out _, out var normal, out var lambda);
            if (!_ground[i]) continue;
            _point[i] = from + down * lambda;
            _normal[i] = Vector3.Normalize(normal);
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
        for (var i = 0; i < 4; i++)
        {
            if (!_ground[i]) continue;
            var n = _normal[i];
            var mount = centre + Vector3.Transform(_mounts[i], q);
            var cos = -Vector3.Dot(down, n);
            if (cos < 0.2f) continue;
            var length = (Vector3.Dot(mount - _point[i], n) - Radius) / cos;
            if (length > Travel) continue;
            var contact = mount + down * length - n * Radius;
            var arm = contact - centre;
            var velocity = (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, arm);
            var load = MathF.Max(0f, Mass / 4f * 9.81f + Spring * (Travel - length - 0.5f * Travel) - Damper * Vector3.Dot(velocity, n) / cos);
            Apply(ref data, invMass, invInertia, arm, n * (load * h));

            // Drive along the wheel, grip across it, both within what the load allows.
            var steer = i < 2 ? _steer * MathF.PI / 180f : 0f;
            var forward = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer)), q);
            forward = Vector3.Normalize(forward - n * Vector3.Dot(forward, n));
            var side = Vector3.Cross(n, forward);
            var limit = Grip * load * h;
            var drive = i >= 2 ? Math.Clamp(_torque / Radius * h, -limit, limit) : 0f;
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
