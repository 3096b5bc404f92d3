using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>A suspension spring: stiffness (N/m), damper (N·s/m) and the rest point along the travel (0 extended … 1 compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    /// <summary>
    /// A spring for a sprung mass (kg, the body's weight on this wheel) bouncing at a frequency (Hz) with a
    /// damping ratio (0.3–0.5 feels right for a heavy vehicle).
    /// </summary>
    public static JointSpring ForSprungMass(float sprungMass, float frequency = 1.2f, float dampingRatio = 0.4f, float targetPosition = 0.5f)
    {
        var omega = 2f * MathF.PI * frequency;
        var k = sprungMass * omega * omega;
        return new JointSpring { spring = k, damper = 2f * dampingRatio * MathF.Sqrt(k * sprungMass), targetPosition = targetPosition };
    }
}

/// <summary>
/// Tyre grip against slip: rises to (extremumSlip, extremumValue), falls to (asymptoteSlip, asymptoteValue) and
/// stays there; times stiffness. Values are friction coefficients (force per unit of load). Forward slip is
/// (wheel surface speed − ground speed) / speed, sideways slip is sideways speed / forward speed; speeds
/// under 3 m/s count as 3 m/s.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve Forward => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.75f, stiffness = 1f };
    public static WheelFrictionCurve Sideways => new() { extremumSlip = 0.25f, extremumValue = 1f, asymptoteSlip = 1f, asymptoteValue = 0.8f, stiffness = 1f };

    /// <summary>The curve's grip at a slip (either sign).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        if (extremumSlip > 0f && slip < extremumSlip)
        {
            var t = slip / extremumSlip;
            return extremumValue * t * (2f - t) * stiffness;
        }
        return Falling(slip) * stiffness;
    }

    /// <summary>
    /// The most grip the tyre gives at a slip: the peak up to the extremum (the tyre holds as far as it can
    /// before it slides), then the falling part of the curve.
    /// </summary>
    internal readonly float Limit(float slip)
    {
        slip = MathF.Abs(slip);
        return (slip <= extremumSlip ? extremumValue : Falling(slip)) * MathF.Max(0f, stiffness);
    }

    readonly float Falling(float slip)
    {
        if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue;
        var t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        t = t * t * (3f - 2f * t);
        return extremumValue + (asymptoteValue - extremumValue) * t;
    }
}

/// <summary>What a grounded wheel stands on.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Collider collider;
    /// <summary>The ground's material (its dynamic friction scales the grip), or null.</summary>
    public PhysicsMaterial? sharedMaterial;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float forwardSlip;
    public float sidewaysSlip;
    /// <summary>Suspension force pressing the tyre on the ground (N).</summary>
    public float force;
}

/// <summary>
/// A wheel on a ray-cast suspension, on a child object of a vehicle's <see cref="Rigidbody"/>: the
/// transform's position is the top of the suspension travel and the wheel hangs along its −Y. Every solver
/// substep the preloaded spring (sprung mass × g + spring × (compression − target) + damper × speed) pushes
/// the body up, the motor and brakes turn the wheel, and the tyre grips as far as its friction curve allows
/// — never more than stops the slip — so a vehicle stands still on a slope with the brake held and the
/// wheel's rpm reads exactly 0 once it is held.
/// <para>
/// The defaults suit a 12 t bus with four wheels (3 t on each): radius 0.5 m, 200 kg wheels, 0.3 m of travel,
/// spring 170 kN/m and damper 18 kN·s/m (1.2 Hz, damping ratio 0.4) at target 0.5, and brake torque up to
/// about 15 kN·m a wheel. For an 8 t truck (2 t a wheel) use radius 0.45, 150 kg, spring 115 kN/m, damper
/// 12 kN·s/m (or <see cref="JointSpring.ForSprungMass"/>), with brakes to 10 kN·m. Keep the body's centre of
/// mass low (around axle height) and add an <see cref="AntiRollBar"/> per axle.
/// </para>
/// </summary>
public sealed class WheelCollider : Behaviour
{
    [ContentRange(0)] public float radius = 0.5f;

    /// <summary>Mass of the wheel (kg): with the radius it sets how quickly torque spins it.</summary>
    public float mass = 200f;

    /// <summary>Suspension travel in metres.</summary>
    public float suspensionDistance = 0.3f;

    public JointSpring suspensionSpring = new() { spring = 170_000f, damper = 18_000f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Forward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Sideways;

    /// <summary>Drive torque (N·m); positive drives forward.</summary>
    public float motorTorque;

    /// <summary>Brake torque (N·m, not negative).</summary>
    public float brakeTorque;

    /// <summary>Steering angle in degrees about the wheel's up axis that the driver asks for; positive turns right.</summary>
    public float steerAngle;

    /// <summary>
    /// How fast the steering gear turns the road wheel towards <see cref="steerAngle"/> at a standstill
    /// (degrees a second); the rate falls with speed, to half at <see cref="steerFadeSpeed"/>. 0 turns it at once.
    /// </summary>
    public float steerSpeed;

    /// <summary>Speed (m/s) at which the turning rate is half the standstill rate.</summary>
    public float steerFadeSpeed = 8f;

    /// <summary>How fast the road wheel comes back towards straight when the steering eases (degrees a second); 0 at once.</summary>
    public float centreSpeed;

    /// <summary>
    /// The sideways pull (m/s²) the lock is narrowed to at speed: the road wheel never turns further than a
    /// turn pulling this much at the present speed would take (0 leaves the full lock at every speed).
    /// </summary>
    public float maxCornerPull;

    /// <summary>Above this speed (m/s) the pull the lock allows falls as the square root of the speed (0: it never falls).</summary>
    public float cornerPullFadeSpeed;

    /// <summary>The angle the road wheel stands at now (degrees); it follows <see cref="steerAngle"/> through the steering gear.</summary>
    public float roadWheelAngle => RoadAngle;

    /// <summary>Rolling resistance as a fraction of the load (0.01 is a truck tyre on tarmac).</summary>
    public float rollingResistance = 0.01f;

    /// <summary>How far above the ground contact the tyre forces act (m); higher resists rolling over.</summary>
    public float forceAppPointDistance;

    internal PhysicsWorld? World;
    internal Vehicle? Vehicle;
    internal int Slot = -1;

    // Where the wheel sits on the body (body frame, from the centre of mass) and its axes there.
    internal Vector3 Mount, Down, ForwardAxis, UpAxis;

    // The ground found at the start of the step.
    internal bool HasGround;
    internal Vector3 GroundPoint, GroundNormal;
    internal Collider? GroundCollider;
    internal float Grip = 1f;

    // State and results of the substeps.
    internal float Omega, SpinAngle, Compression, Load, ForwardSlip, SidewaysSlip, SprungMassValue, SlideSpeed;
    internal bool Grounded;
    internal Vector3 ContactPoint, ContactNormal, ForwardDir, SidewaysDir;

    // Per substep scratch.
    internal Vector3 Arm;
    internal float Overshoot, SpringForce, ImpulseForward, ImpulseSideways, HoldLimit, MaxForward, MaxSideways, MassForward, MassSideways;
    internal bool Held;
    internal float SteerAtRest, RoadAngle, WheelBase;

    /// <summary>The radius the solver uses (at least 1 cm).</summary>
    internal float SolverRadius => MathF.Max(0.01f, radius);

    /// <summary>The wheel's moment of inertia about its axle (kg·m²), as a disc of at least 1 kg.</summary>
    internal float SpinInertia
    {
        get
        {
            var r = SolverRadius;
            return MathF.Max(1e-3f, 0.5f * MathF.Max(1f, mass) * r * r);
        }
    }

    /// <summary>Rotation rate in revolutions per minute; positive rolling forward.</summary>
    public float rpm => Omega * 60f / (2f * MathF.PI);

    public bool isGrounded => Grounded;

    /// <summary>
    /// How fast the tyre's contact patch scrubs over the ground (m/s) after the grip has done all it could in
    /// the last step: about 0 while it rolls with the road, more the harder it spins, locks or slides sideways.
    /// </summary>
    public float slideSpeed => Grounded ? SlideSpeed : 0f;

    /// <summary>The share of the body's mass this wheel carries (kg), from where the centre of mass lies among the wheels.</summary>
    public float sprungMass => SprungMassValue;

    /// <summary>How far the suspension is compressed (0 … suspensionDistance).</summary>
    public float compression => Compression;

    /// <summary>The ground under the wheel; false while it is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        if (!Grounded || GroundCollider is null) return false;
        hit = new WheelHit
        {
            point = ContactPoint,
            normal = ContactNormal,
            collider = GroundCollider,
            sharedMaterial = GroundCollider.sharedMaterial,
            forwardDir = ForwardDir,
            sidewaysDir = SidewaysDir,
            forwardSlip = ForwardSlip,
            sidewaysSlip = SidewaysSlip,
            force = Load,
        };
        return true;
    }

    /// <summary>Where to draw the wheel: its centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        var travel = Grounded ? MathF.Max(0f, suspensionDistance - Compression) : suspensionDistance;
        position = t.Position + Vector3.Transform(-Vector3.UnitY, rot) * travel;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -RoadAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SpinAngle);
        rotation = Quaternion.Normalize(rot * steer * spin);
    }

    /// <summary>
    /// One step of the steering gear: the lock allowed at this speed, then the road wheel moved towards the
    /// asked angle at the turning rate (out) or the centring rate (back towards straight).
    /// </summary>
    internal void SteerStep(float forwardSpeed, float dt)
    {
        var target = float.IsFinite(steerAngle) ? steerAngle : 0f;
        var speed = MathF.Abs(forwardSpeed);
        if (maxCornerPull > 0f && WheelBase > 0f && speed > 0.5f)
        {
            var pull = cornerPullFadeSpeed > 0f && speed > cornerPullFadeSpeed ? maxCornerPull * MathF.Sqrt(cornerPullFadeSpeed / speed) : maxCornerPull;
            var lockAtSpeed = MathF.Atan(pull * WheelBase / (speed * speed)) * 180f / MathF.PI;
            target = Math.Clamp(target, -lockAtSpeed, lockAtSpeed);
        }
        // Back towards straight (to straight first when the other side is asked for) at the centring rate,
        // out at the turning rate.
        var across = RoadAngle != 0f && MathF.Sign(target) != MathF.Sign(RoadAngle);
        var easing = across || MathF.Abs(target) < MathF.Abs(RoadAngle);
        var goal = across ? 0f : target;
        var rate = easing ? centreSpeed : steerSpeed / (1f + speed / MathF.Max(0.1f, steerFadeSpeed));
        if (rate <= 0f) RoadAngle = target;
        else
        {
            var step = rate * dt;
            RoadAngle = MathF.Abs(goal - RoadAngle) <= step ? goal : RoadAngle + MathF.Sign(goal - RoadAngle) * step;
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddWheel(this);
    protected internal override void OnDisable() => World?.RemoveWheel(this);
}

/// <summary>
/// Ties the two wheels of an axle: the more compressed side is pushed up and the other down by
/// stiffness × (difference in compression), which keeps a tall vehicle from leaning into a roll.
/// 60–120 kN/m suits a 12 t bus.
/// </summary>
public sealed class AntiRollBar : Behaviour
{
    public WheelCollider? wheelLeft;
    public WheelCollider? wheelRight;

    /// <summary>N per metre of compression difference.</summary>
    public float stiffness = 80_000f;

    internal PhysicsWorld? World;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddBar(this);
    protected internal override void OnDisable() => World?.RemoveBar(this);
}

/// <summary>A body with wheels.</summary>
sealed class Vehicle(Rigidbody body)
{
    public readonly Rigidbody Body = body;
    public readonly List<WheelCollider> Wheels = [];
    public bool Listed;
}
