using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// Puts a stuck or tipped vehicle back on its wheels: upright, facing the way it was heading, lifted
/// <see cref="lift"/> metres, not moving or spinning, in one teleport of its rigid body. The vehicle is
/// <see cref="vehicle"/>, else what <see cref="followCamera"/> follows. <see cref="ResetVehicle"/> is what
/// the HUD's reset button binds; with <see cref="listenToResetAction"/> the Reset action (R, gamepad Y) does
/// it too. Level code calls <see cref="Right(SceneObject, float)"/> on the vehicle it spawned.
/// Listens to: the Reset action when asked. Raises: nothing.
/// </summary>
public sealed class VehicleReset : Behaviour
{
    public const float DefaultLift = 1.5f;

    public Rigidbody? vehicle;
    public VehicleCamera? followCamera;
    public float lift = DefaultLift;
    public bool listenToResetAction;

    public void ResetVehicle()
    {
        var body = vehicle is not null && IsAlive(vehicle) ? vehicle
            : followCamera is not null && IsAlive(followCamera) ? followCamera.TargetBody
            : null;
        if (body is not null) Right(body, lift);
    }

    protected override void Update()
    {
        if (listenToResetAction && ActionMap.Current.Pressed(ActionMap.Reset)) ResetVehicle();
    }

    /// <summary>Rights the vehicle whose rigid body is on this object (or above it); false when it has none.</summary>
    public static bool Right(SceneObject vehicleObject, float lift = DefaultLift)
    {
        var body = vehicleObject.GetComponent<Rigidbody>() ?? vehicleObject.GetComponentInParent<Rigidbody>();
        if (body is null) return false;
        Right(body, lift);
        return true;
    }

    public static void Right(Rigidbody body, float lift = DefaultLift)
    {
        var rotation = body.rotation;
        var position = body.position;
        var heading = Upright(rotation);
        body.Teleport(position + new Vector3(0f, float.IsFinite(lift) ? lift : DefaultLift, 0f), heading, resetVelocity: true);
        body.WakeUp();
    }

    /// <summary>
    /// The upright rotation with the same heading: the yaw of the forward axis laid flat. On its nose or tail
    /// the forward axis has no heading left, so the roof (nose down) or the floor (tail down) gives it.
    /// </summary>
    public static Quaternion Upright(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var along = forward.Y < 0f ? up : -up;
            flat = new Vector2(along.X, along.Z);
            if (flat.LengthSquared() < 1e-8f) return Quaternion.Identity;
        }
        var yaw = MathF.Atan2(-flat.X, -flat.Y);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
