using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Poses a vehicle's visible running gear every physics step: each wheel visual goes where its
/// <see cref="WheelCollider"/> says (centre on the suspension, turned by steering and spin), and each
/// strut stretches from the wheel's mount down to the hub, so the suspension can be seen working. The
/// visible <see cref="body"/> sways on top as a heavy body on soft springs does: it leans out of a turn by
/// <see cref="rollPerG"/> degrees for each g of sideways pull, dips its nose under braking and squats under
/// the throttle by <see cref="pitchPerG"/> degrees a g, following the pull with a spring of
/// <see cref="swayFrequency"/> Hz so the weight is seen to settle. The level-complete sequence switches this
/// off to hold the vehicle still.
/// </summary>
public sealed class VehicleSuspensionAnimator : Behaviour
{
    /// <summary>The lean and pitch are never more than this (degrees).</summary>
    const float MaxSway = 8f;

    /// <summary>The wheels, in the order of <see cref="wheelVisuals"/> and <see cref="struts"/>.</summary>
    public WheelCollider[] wheels = [];

    /// <summary>Objects posed at each wheel's centre; their children hold the tyre meshes.</summary>
    public Transform[] wheelVisuals = [];

    /// <summary>Optional: an object per wheel, a child of the wheel's own object, stretched along its Y from the mount to the hub.</summary>
    public Transform[] struts = [];

    /// <summary>The strut's length at scale 1 (a unit-high mesh centred on its object).</summary>
    public float strutMeshLength = 1f;

    /// <summary>Optional: the visible body (a child of the vehicle) that sways on the suspension.</summary>
    public Transform? body;

    /// <summary>Degrees of lean for each g of sideways pull.</summary>
    public float rollPerG = 8f;

    /// <summary>Degrees of nose dive (braking) or squat (accelerating) for each g along the vehicle.</summary>
    public float pitchPerG = 5f;

    /// <summary>How quickly the body follows the pull (Hz), and how soon its swing dies away (damping ratio).</summary>
    public float swayFrequency = 1.5f;
    public float swayDamping = 0.8f;

    /// <summary>Height above the vehicle's origin of the line the body leans about.</summary>
    public float swayPivotHeight = 0.6f;

    Rigidbody? _rigidbody;
    Vector3 _lastVelocity, _bodyRest;
    Vector2 _sway, _swaySpeed;
    bool _hasVelocity;

    /// <summary>The body's lean now: x roll (positive, right side up), y pitch (positive, nose up), degrees.</summary>
    public Vector2 Sway => _sway;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (body is not null) _bodyRest = body.LocalPosition;
        Pose();
    }

    protected override void FixedUpdate()
    {
        Pose();
        SwayBody(Time.fixedDeltaTime);
    }

    /// <summary>Puts every visual where its wheel is now.</summary>
    public void Pose()
    {
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel is null) continue;
            wheel.GetWorldPose(out var centre, out var rotation);
            if (i < wheelVisuals.Length && wheelVisuals[i] is { } visual) visual.SetPositionAndRotation(centre, rotation);
            if (i < struts.Length && struts[i] is { } strut) Stretch(strut, wheel.Transform, centre);
        }
    }

    void SwayBody(float dt)
    {
        if (body is null || _rigidbody is null || !(dt > 0f)) return;
        var velocity = _rigidbody.velocity;
        var pull = _hasVelocity ? (velocity - _lastVelocity) / dt : Vector3.Zero;
        _lastVelocity = velocity;
        _hasVelocity = true;

        // The pull in the vehicle's own axes: x to the right, z backwards (braking pulls back).
        var local = Vector3.Transform(pull, Quaternion.Inverse(Transform.Rotation)) / 9.81f;
        var target = new Vector2(
            Math.Clamp(rollPerG * local.X, -MaxSway, MaxSway),
            Math.Clamp(-pitchPerG * local.Z, -MaxSway, MaxSway));
        var omega = 2f * MathF.PI * MathF.Max(0.1f, swayFrequency);
        var accel = omega * omega * (target - _sway) - 2f * swayDamping * omega * _swaySpeed;
        _swaySpeed += accel * dt;
        _sway += _swaySpeed * dt;
        _sway = Vector2.Clamp(_sway, new Vector2(-MaxSway), new Vector2(MaxSway));

        const float toRadians = MathF.PI / 180f;
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _sway.X * toRadians) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _sway.Y * toRadians);
        var pivot = new Vector3(0f, swayPivotHeight, 0f);
        body.LocalRotation = lean;
        body.LocalPosition = _bodyRest + pivot - Vector3.Transform(pivot, lean);
    }

    void Stretch(Transform strut, Transform mount, Vector3 hub)
    {
        // The strut is a child of the wheel's mount: it keeps its place across the vehicle and reaches
        // from the mount down to the hub's height.
        var length = MathF.Max(0.05f, Vector3.Dot(mount.Position - hub, mount.Up));
        strut.LocalPosition = strut.LocalPosition with { Y = -0.5f * length };
        strut.LocalScale = strut.LocalScale with { Y = length / MathF.Max(1e-3f, strutMeshLength) };
    }
}
