/*
 * Drives wheels as ground rays plus impulses on the vehicle's body. PrepareVehicles runs before
 * the step: it regroups wheels if needed, probes the ground, shares out the weight and moves the
 * steering. SubStepVehicles then works out suspension, brakes and tyre grip in each substep
 * against the ground plane found by that probe, and FinishVehicles turns the final spin into a
 * wheel angle. The stages hand results on through fields of the wheels, so they depend on this
 * order.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ridgehaul.Engine;

// Wheels: a ground probe per step, then suspension, drive, brakes and tyre grip in every solver substep.
public sealed partial class PhysicsWorld
{
    /// <summary>Slip speeds below this count as this (m/s), so slips stay calm when almost at rest.</summary>
    const float SlipSpeedFloor = 3f;

    /// <summary>Passes over the wheels of a vehicle per substep (they pull on the same body).</summary>
    const int GripIterations = 4;

    /// <summary>
    /// A wheel's Slot is its index here, or negative while it is not listed.
    /// </summary>
    readonly List<WheelCollider> _wheels = [];
    readonly List<AntiRollBar> _bars = [];
    readonly List<Vehicle> _vehicles = [];
    /// <summary>
    /// Set when a wheel comes or goes; PrepareVehicles then regroups before using the vehicles.
    /// </summary>
    bool _vehiclesDirty;

    internal void AddWheel(WheelCollider w)
    {
        if (w.Slot >= 0) return;
        w.World = this;
        w.Slot = _wheels.Count;
        _wheels.Add(w);
        _vehiclesDirty = true;
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (w.Slot < 0) return;
        // The last wheel fills the gap, so removal shifts nothing: taking slot 1 out of four moves
        // slot 3 to 1. Slot is set to -1 afterwards, which also comes out right when the removed
        // wheel is itself the last.
        var last = _wheels[^1];
        _wheels[w.Slot] = last;
        last.Slot = w.Slot;
        _wheels.RemoveAt(_wheels.Count - 1);
        w.Slot = -1;
        w.Grounded = false;
        w.Vehicle = null;
        _vehiclesDirty = true;
    }

    internal void AddBar(AntiRollBar bar)
    {
        bar.World = this;
        if (!_bars.Contains(bar)) _bars.Add(bar);
    }

    internal void RemoveBar(AntiRollBar bar) => _bars.Remove(bar);

    /// <summary>
    /// Assigns each wheel to the nearest rigid body at or above it. Vehicle objects live on with
    /// their body, so their lists and flags are reset first; otherwise wheels would be entered
    /// twice.
    /// </summary>
    void RebuildVehicles()
    {
        _vehiclesDirty = false;
        for (var i = 0; i < _vehicles.Count; i++)
        {
            _vehicles[i].Wheels.Clear();
            _vehicles[i].Listed = false;
        }
        _vehicles.Clear();
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            w.Vehicle = null;
            Rigidbody? rb = null;
            for (var t = w.Transform; t is not null && rb is null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody>() is { Body: not null } found) rb = found;
            // Without a body above it the wheel keeps a null Vehicle and takes no part in the
            // simulation.
            if (rb is null) continue;
            var v = rb.Vehicle ??= new Vehicle(rb);
            if (!v.Listed)
            {
                v.Listed = true;
                _vehicles.Add(v);
            }
            v.Wheels.Add(w);
            w.Vehicle = v;
        }
    }

    /// <summary>Before the step: where each wheel sits, what ground is under it and how much weight it carries.</summary>
    void PrepareVehicles(float dt)
    {
        if (_vehiclesDirty) RebuildVehicles();
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            var rb = v.Body;
            var body = rb.Body;
            if (body is null || rb.isKinematic) continue;
            if (!body.IsActive)
            {
                // A sleeping vehicle costs nothing until a wheel asks for motion; then the body is
                // woken and prepared like the others.
                if (!WantsToMove(v)) continue;
                body.SetActivationState(true);
            }
            Quaternion q = body.Orientation;
            Vector3 center = body.Position;
            for (var k = 0; k < v.Wheels.Count; k++)
            {
                var w = v.Wheels[k];
                // Remembers the steering input of the last prepared step, so WantsToMove can
                // notice a change while the body sleeps.
                w.SteerAtRest = w.steerAngle;
                RelativePose(w.Transform, rb.Transform, out var p, out var r, out _);
                // Mount is measured from the centre of mass in the body's frame, which is why
                // adding the rotated Mount to the body position gives the world point.
                w.Mount = p - rb.AppliedCenterOfMass;
                w.Down = Vector3.Transform(-Vector3.UnitY, r);
                w.UpAxis = -w.Down;
                w.ForwardAxis = Vector3.Transform(-Vector3.UnitZ, r);
                var mount = center + Vector3.Transform(w.Mount, q);
                var down = Vector3.Transform(w.Down, q);
                var radius = w.SolverRadius;
                // The ray starts one radius above the mount, so the tyre's lowest point at full
                // travel lies at travel plus two radii; the rest is margin. Travel 0.3 and radius
                // 0.4 give a reach of 1.3 against the 1.1 needed.
                var reach = MathF.Max(0f, w.suspensionDistance) + 2.5f * radius;
                if (CastGroundRay(mount - down * radius, down, reach, body, w.SceneObject.Layer, out var hit))
                {
                    w.HasGround = true;
                    w.GroundPoint = hit.point;
                    w.GroundNormal = hit.normal;
                    w.GroundCollider = hit.collider;
                    // Ground without a material counts as friction 1.
                    w.Grip = hit.collider.sharedMaterial?.dynamicFriction ?? 1f;
                }
                else
                {
                    w.HasGround = false;
                    w.GroundCollider = null;
                }
            }
            // Both calls compare the mounts of all the vehicle's wheels, so they wait until the
            // loop has set them.
            ShareWeight(v, rb.mass);
            Steer(v, body, dt);
        }
    }

    /// <summary>Moves every wheel's steering gear on by a step, with the wheelbase each one steers against.</summary>
    static void Steer(Vehicle v, RigidBody body, float dt)
    {
        var wheels = v.Wheels;
        // Average front-to-back position of the wheels, used to tell the two ends of the vehicle
        // apart.
        float middle = 0f;
        for (var k = 0; k < wheels.Count; k++) middle += wheels[k].Mount.Z / wheels.Count;
        Quaternion q = body.Orientation;
        Vector3 velocity = body.Velocity;
        for (var k = 0; k < wheels.Count; k++)
        {
            var w = wheels[k];
            // The wheelbase: from this wheel to the middle of the wheels at the other end of the vehicle.
            float far = 0f, count = 0f;
            // A negative product means the wheels lie on opposite sides of the middle. With axles
            // at z = -1.5 and 1.5 each wheel gets a wheelbase of 3; with a single axle none
            // qualifies and it stays 0.
            for (var j = 0; j < wheels.Count; j++)
                if ((wheels[j].Mount.Z - middle) * (w.Mount.Z - middle) < 0f)
                {
                    far += wheels[j].Mount.Z;
                    count++;
                }
            w.WheelBase = count > 0f ? MathF.Abs(w.Mount.Z - far / count) : 0f;
            w.SteerStep(Vector3.Dot(velocity, Vector3.Transform(w.ForwardAxis, q)), dt);
        }
    }

    /// <summary>
    /// True if a wheel has motor torque, still spins, has a new steering input or has not yet
    /// reached its steering angle.
    /// </summary>
    static bool WantsToMove(Vehicle v)
    {
        for (var k = 0; k < v.Wheels.Count; k++)
        {
            var w = v.Wheels[k];
            if (w.motorTorque != 0f || MathF.Abs(w.Omega) > 1e-3f || w.steerAngle != w.SteerAtRest || w.steerAngle != w.RoadAngle) return true;
        }
        return false;
    }

    /// <summary>
    /// Splits the body's mass over its wheels so that their weights balance about the centre of mass (as even
    /// as that allows): w_i = m/n + a + b·x_i + c·z_i with Σw = m, Σw·x = 0 and Σw·z = 0.
    /// </summary>
    static void ShareWeight(Vehicle v, float mass)
    {
        var n = v.Wheels.Count;
        if (n == 0) return;
        float sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (var k = 0; k < n; k++)
        {
            var m = v.Wheels[k].Mount;
            sx += m.X; sz += m.Z; sxx += m.X * m.X; szz += m.Z * m.Z; sxz += m.X * m.Z;
        }
        // Worked case: 1200 kg on four wheels at x = ±1, with pairs at z = -1 and z = 2. Even
        // shares are 300; solving gives a = 33.3, b = 0 and c = -66.7, hence 400 per wheel at z =
        // -1 and 200 at z = 2, and 400·1 balances 200·2.
        var even = mass / n;
        // Solve [n sx sz; sx sxx sxz; sz sxz szz] [a b c] = [0, -even*sx, -even*sz].
        var m00 = (float)n; var m01 = sx; var m02 = sz;
        var m11 = sxx; var m12 = sxz; var m22 = szz;
        var r0 = 0f; var r1 = -even * sx; var r2 = -even * sz;
        // The determinant vanishes when the mounts lie on one line seen from above, as with one or
        // two wheels. The corrections then stay zero and the shares are even.
        var det = m00 * (m11 * m22 - m12 * m12) - m01 * (m01 * m22 - m12 * m02) + m02 * (m01 * m12 - m11 * m02);
        float a = 0, b = 0, c = 0;
        if (MathF.Abs(det) > 1e-6f)
        {
            a = (r0 * (m11 * m22 - m12 * m12) - m01 * (r1 * m22 - m12 * r2) + m02 * (r1 * m12 - m11 * r2)) / det;
            b = (m00 * (r1 * m22 - m12 * r2) - r0 * (m01 * m22 - m12 * m02) + m02 * (m01 * r2 - r1 * m02)) / det;
            c = (m00 * (m11 * r2 - r1 * m12) - m01 * (m01 * r2 - r1 * m02) + r0 * (m01 * m12 - m11 * m02)) / det;
        }
        var total = 0f;
        for (var k = 0; k < n; k++)
        {
            var m = v.Wheels[k].Mount;
            // A centre of mass outside the wheels can make a share negative. It is cut to zero,
            // and the scaling below brings the sum back to the full mass.
            var share = MathF.Max(0f, even + a + b * m.X + c * m.Z);
            v.Wheels[k].SprungMassValue = share;
            total += share;
        }
        var scale = total > 1e-6f ? mass / total : 1f;
        for (var k = 0; k < n; k++) v.Wheels[k].SprungMassValue = total > 1e-6f ? v.Wheels[k].SprungMassValue * scale : even;
    }

    void SubStepVehicles(float h)
    {
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            var body = v.Body.Body;
            if (body is null) continue;
            ref var data = ref body.Data;
            if (!data.IsActive || data.MotionType != MotionType.Dynamic) continue;
            SubStepVehicle(v, ref data, h);
        }
    }

    void SubStepVehicle(Vehicle v, ref RigidBodyData data, float h)
    {
        Vector3 center = data.Position;
        Quaternion q = data.Orientation;
        // Only X is read, which takes the body's mass as equal along the axes.
        var invMass = data.InverseMassVector.X;
        var invInertia = data.InverseInertiaWorld;
        var g = ((Vector3)_world.Gravity).Length();
        var wheels = v.Wheels;

        // Suspension: where each wheel meets the ground plane found at the start of the step.
        for (var k = 0; k < wheels.Count; k++)
        {
            var w = wheels[k];
            // Reset first, so a wheel that fails one of the tests below carries no force over from
            // the last substep.
            w.Grounded = false;
            w.SpringForce = 0f;
            w.Load = 0f;
            if (!w.HasGround) continue;
            var n = w.GroundNormal;
            var down = Vector3.Transform(w.Down, q);
            var cos = -Vector3.Dot(down, n);
            // Refuses ground whose normal is more than about 78 degrees off the strut, which also
            // keeps the divisions by cos bounded.
            if (cos < 0.2f) continue;
            var mount = center + Vector3.Transform(w.Mount, q);
            var radius = w.SolverRadius;
            var travel = MathF.Max(0f, w.suspensionDistance);
            // Strut length at which the tyre just touches the plane. A mount 0.6 above flat ground
            // with radius 0.4 gives 0.2; with a travel of 0.3 the compression is 0.1. A length
            // beyond the travel means the wheel hangs free.
            var length = (Vector3.Dot(mount - w.GroundPoint, n) - radius) / cos;
            if (length > travel) continue;
            var contact = mount + down * length - n * radius;
            var arm = contact - center;
            var speed = Vector3.Dot((Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, arm), n);
            var compression = travel - length;
            // The spring sees no more than the full travel; the excess goes to Overshoot. A length
            // of -0.05 with travel 0.3 gives a compression of 0.35, of which 0.3 is held and 0.05
            // overshoots.
            var held = MathF.Min(compression, travel);
            var spring = w.suspensionSpring;
            // At the target compression the spring term is zero and the wheel carries just its
            // share of the weight: target 0.5 and travel 0.3 settle at 0.15. The damper lowers the
            // force while the body rises and raises it while the body sinks.
            w.SpringForce = w.SprungMassValue * g + spring.spring * (held - Math.Clamp(spring.targetPosition, 0f, 1f) * travel) - spring.damper * speed / cos;
            w.Compression = held;
            w.Grounded = true;
            w.ContactPoint = contact;
            w.ContactNormal = n;
            w.Arm = arm;
            w.Overshoot = compression - travel;
        }

        // Needs the compression of both wheels, so it runs after the whole suspension loop and
        // before the forces are applied.
        for (var b = 0; b < _bars.Count; b++)
        {
            var bar = _bars[b];
            if (bar.wheelLeft is not { } left || bar.wheelRight is not { } right || left.Vehicle != v || right.Vehicle != v) continue;
            if (!left.Grounded || !right.Grounded || !bar.IsActiveAndEnabled) continue;
            // The side pressed in further is pushed up more, and the other side loses the same
            // amount: stiffness 10000 and a difference of 0.05 shift 500 while the sum stays the
            // same.
            var force = bar.stiffness * (left.Compression - right.Compression);
            left.SpringForce += force;
            right.SpringForce -= force;
        }

        for (var k = 0; k < wheels.Count; k++)
        {
            var w = wheels[k];
            if (!w.Grounded) continue;
            var n = w.ContactNormal;
            // Damper or bar can turn the force negative, but the ground can only push, so it is
            // cut at zero.
            var load = MathF.Max(0f, w.SpringForce);
            ApplyImpulse(ref data, invMass, invInertia, w.Arm, n * (load * h));
            // Past the end of the travel the bump stop holds the body like a contact, removing the closing speed.
            var overshoot = w.Overshoot;
            if (overshoot > 0f)
            {
                // Negative while the body moves into the ground.
                var closing = Vector3.Dot(PointVelocity(ref data, w.Arm), n);
                // Outward speed asked for to undo the overshoot: 0.02 asks for 0.2, and from 0.05
                // on it stays at 0.5.
                var lift = MathF.Min(overshoot * 10f, 0.5f);
                var effective = EffectiveInverseMass(invMass, invInertia, w.Arm, n);
                var stop = MathF.Max(0f, (lift - closing) / effective);
                ApplyImpulse(ref data, invMass, invInertia, w.Arm, n * stop);
                // The stop's impulse is turned back into a force, so a wheel on its bump stop also
                // gains grip.
                load += stop / h;
            }
            w.Load = load;
        }

        // Drive, brakes and grip.
        for (var k = 0; k < wheels.Count; k++)
        {
            var w = wheels[k];
            var radius = w.SolverRadius;
            var inertia = w.SpinInertia;
            w.Omega += w.motorTorque * h / inertia;
            // Rolling resistance acts as an extra brake that grows with the load and vanishes in
            // the air.
            var brake = MathF.Max(0f, w.brakeTorque) + (w.Grounded ? MathF.Max(0f, w.rollingResistance) * w.Load * radius : 0f);
            var capacity = brake * h;
            w.ImpulseForward = 0f;
            w.ImpulseSideways = 0f;
            // A brake strong enough to stop the wheel this substep holds it still; otherwise it slows it by all it has.
            var spin = MathF.Abs(w.Omega) * inertia;
            // Example: inertia 1, spin 2, brake 300 and h = 0.01 give a capacity of 3, enough to
            // stop the wheel. The 1 left over, divided by a radius of 0.4, lets it resist a ground
            // impulse of 2.5. A wheel that is not held has more spin than capacity, so braking
            // cannot reverse it.
            w.Held = capacity > 0f && spin <= capacity;
            if (w.Held)
            {
                w.Omega = 0f;
                w.HoldLimit = (capacity - spin) / radius;
            }
            else w.Omega -= MathF.Sign(w.Omega) * capacity / inertia;
            if (!w.Grounded)
            {
                w.ForwardSlip = w.SidewaysSlip = 0f;
                continue;
            }
            var n = w.ContactNormal;
            var steer = Quaternion.CreateFromAxisAngle(w.UpAxis, -w.RoadAngle * MathF.PI / 180f);
            var heading = Vector3.Transform(Vector3.Transform(w.ForwardAxis, steer), q);
            // Flattens the heading into the ground plane. If almost nothing is left, the wheel has
            // no rolling direction and is treated as off the ground for the rest of the substep.
            var forward = heading - n * Vector3.Dot(heading, n);
            if (forward.LengthSquared() < 1e-8f) { w.Grounded = false; continue; }
            forward = Vector3.Normalize(forward);
            var side = Vector3.Cross(forward, n);
            w.ForwardDir = forward;
            w.SidewaysDir = side;
            // Moves the point where tyre forces act up the strut, which shortens their lever on
            // the body. This comes after the suspension has used the true contact arm; the grip
            // passes use the moved one.
            w.Arm -= Vector3.Transform(w.Down, q) * w.forceAppPointDistance;
            w.MassForward = EffectiveInverseMass(invMass, invInertia, w.Arm, forward);
            w.MassSideways = EffectiveInverseMass(invMass, invInertia, w.Arm, side);
            var velocity = PointVelocity(ref data, w.Arm);
            var along = Vector3.Dot(velocity, forward);
            var across = Vector3.Dot(velocity, side);
            // The floor keeps slip from blowing up near standstill. At a ground speed of 10 and a
            // surface speed of 12 the forward slip is 2 / 12, about 0.17.
            var floor = MathF.Max(MathF.Abs(along), SlipSpeedFloor);
            w.ForwardSlip = (w.Omega * radius - along) / MathF.Max(floor, MathF.Abs(w.Omega * radius));
            w.SidewaysSlip = across / floor;
            // The greatest tyre impulse for this substep. The limits are set once from the slips
            // before the passes and do not change during them.
            var grip = MathF.Max(0f, w.Grip) * w.Load * h;
            w.MaxForward = w.forwardFriction.Limit(w.ForwardSlip) * grip;
            w.MaxSideways = w.sidewaysFriction.Limit(w.SidewaysSlip) * grip;
        }

        // Each wheel's correction alters the body the others rest on, so the wheels are visited
        // repeatedly. The running total is clamped and just the difference applied, so a later
        // pass can take back what an earlier one gave too much.
        for (var pass = 0; pass < GripIterations; pass++)
        {
            for (var k = 0; k < wheels.Count; k++)
            {
                var w = wheels[k];
                if (!w.Grounded) continue;
                var radius = w.SolverRadius;
                var inertia = w.SpinInertia;

                // Along the wheel: the tyre pulls surface speed and ground speed together, up to its grip. A held
                // wheel is part of the body until the ground pulls harder than the brake holds.
                var along = Vector3.Dot(PointVelocity(ref data, w.Arm), w.ForwardDir);
                float total, delta;
                if (w.Held)
                {
                    var limit = MathF.Min(w.MaxForward, w.HoldLimit);
                    total = Math.Clamp(w.ImpulseForward - along / w.MassForward, -limit, limit);
                    delta = total - w.ImpulseForward;
                    w.ImpulseForward = total;
                    ApplyImpulse(ref data, invMass, invInertia, w.Arm, w.ForwardDir * delta);
                    // The ground has overcome the brake while grip was left, so the wheel is
                    // released and turns freely in the remaining steps.
                    if (w.HoldLimit < w.MaxForward && MathF.Abs(total) >= w.HoldLimit * 0.9999f) w.Held = false;
                }
                else
                {
                    var slip = w.Omega * radius - along;
                    // The divisor is the slip change per unit of impulse, from the wheel's spin
                    // and the body's motion together. With radius 0.4, inertia 1 and MassForward
                    // 0.001, a slip of 1 asks for 1 / 0.161, about 6.2.
                    total = Math.Clamp(w.ImpulseForward + slip / (radius * radius / inertia + w.MassForward), -w.MaxForward, w.MaxForward);
                    delta = total - w.ImpulseForward;
                    w.ImpulseForward = total;
                    ApplyImpulse(ref data, invMass, invInertia, w.Arm, w.ForwardDir * delta);
                    // The impulse that pushes the body on takes spin out of the wheel, and the
                    // reverse.
                    w.Omega -= delta * radius / inertia;
                }

                // Across: stop the sideways slide, up to its grip.
                var across = Vector3.Dot(PointVelocity(ref data, w.Arm), w.SidewaysDir);
                total = Math.Clamp(w.ImpulseSideways - across / w.MassSideways, -w.MaxSideways, w.MaxSideways);
                delta = total - w.ImpulseSideways;
                w.ImpulseSideways = total;
                ApplyImpulse(ref data, invMass, invInertia, w.Arm, w.SidewaysDir * delta);

                // Both together never exceed the grip ellipse.
                if (w.MaxForward > 0f && w.MaxSideways > 0f)
                {
                    // Using 0.8 of the grip both ways gives e = 1.28, so both are scaled by 0.884
                    // to about 0.71 and the combined use is exactly 1.
                    var f = w.ImpulseForward / w.MaxForward;
                    var s = w.ImpulseSideways / w.MaxSideways;
                    var e = f * f + s * s;
                    if (e > 1f)
                    {
                        var scale = 1f / MathF.Sqrt(e);
                        var df = w.ImpulseForward * (scale - 1f);
                        var ds = w.ImpulseSideways * (scale - 1f);
                        w.ImpulseForward += df;
                        w.ImpulseSideways += ds;
                        ApplyImpulse(ref data, invMass, invInertia, w.Arm, w.ForwardDir * df + w.SidewaysDir * ds);
                        // A held wheel has no spin to hand the correction back to.
                        if (!w.Held) w.Omega -= df * radius / inertia;
                    }
                }
            }
        }

        // A brake that held without running out of torque leaves the wheel exactly still. What slip the grip
        // could not take out is the tyre sliding over the ground.
        for (var k = 0; k < wheels.Count; k++)
        {
            var w = wheels[k];
            if (w.Held) w.Omega = 0f;
            if (!w.Grounded)
            {
                w.SlideSpeed = 0f;
                continue;
            }
            // Measured in a loop of its own, once no wheel changes the body's velocity any more.
            var velocity = PointVelocity(ref data, w.Arm);
            var along = w.Omega * w.SolverRadius - Vector3.Dot(velocity, w.ForwardDir);
            var across = Vector3.Dot(velocity, w.SidewaysDir);
            w.SlideSpeed = MathF.Sqrt(along * along + across * across);
        }
    }

    /// <summary>
    /// Velocity of the body at an offset from its centre, with the pending delta velocities
    /// included. ApplyImpulse alters the velocities at once, so a wheel sees the effect of the one
    /// before it.
    /// </summary>
    static Vector3 PointVelocity(ref RigidBodyData data, Vector3 arm) =>
        (Vector3)data.Velocity + (Vector3)data.DeltaVelocity + Vector3.Cross((Vector3)data.AngularVelocity + (Vector3)data.DeltaAngularVelocity, arm);

    /// <summary>
    /// Speed change along dir per unit of impulse at arm; callers divide a wanted speed change by
    /// it. With a zero arm it is just the inverse mass, and a longer lever raises it because the
    /// body also turns.
    /// </summary>
    static float EffectiveInverseMass(float invMass, in JSymmetricMatrix invInertia, Vector3 arm, Vector3 dir)
    {
        var c = Vector3.Cross(arm, dir);
        return invMass + Vector3.Dot(c, JVector.Transform(c, invInertia));
    }

    static void ApplyImpulse(ref RigidBodyData data, float invMass, in JSymmetricMatrix invInertia, Vector3 arm, Vector3 impulse)
    {
        data.Velocity += (JVector)(impulse * invMass);
        data.AngularVelocity += JVector.Transform(Vector3.Cross(arm, impulse), invInertia);
    }

    void FinishVehicles(float dt)
    {
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var wheels = _vehicles[i].Wheels;
            for (var k = 0; k < wheels.Count; k++)
            {
                var w = wheels[k];
                // Uses the spin left by the last substep for the whole step. The remainder keeps
                // the angle within one turn either way, so it does not lose precision as the wheel
                // rolls on.
                w.SpinAngle = (w.SpinAngle + w.Omega * dt) % (2f * MathF.PI);
            }
        }
    }
}
