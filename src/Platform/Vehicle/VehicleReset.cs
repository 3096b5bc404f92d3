using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// Frees a stuck or tipped vehicle in one teleport of its rigid body, leaving it upright, not moving or spinning.
/// With a <see cref="route"/> (the level's waypoints along the road) it goes back onto the road: to the
/// nearest route point behind it, facing along the route (<see cref="ToRoute"/>); without one it is righted
/// where it is, facing the way it was heading, lifted <see cref="lift"/> metres (<see cref="Right(Rigidbody, float)"/>).
/// The vehicle is <see cref="vehicle"/>, else what <see cref="followCamera"/> follows. <see cref="ResetVehicle"/> is what
/// the HUD's reset button binds; with <see cref="listenToResetAction"/> the Reset action (R, gamepad Y) does
/// it too. Level code calls the static operations on the vehicle it spawned.
/// Listens to: the Reset action when asked. Raises: nothing.
/// </summary>
public sealed class VehicleReset : Behaviour
{
    public const float DefaultLift = 1.5f;

    /// <summary>How far above a route point (which lies on the road surface) the vehicle is put down.</summary>
    public const float RouteLift = 0.4f;

    public Rigidbody? vehicle;
    public VehicleCamera? followCamera;
    public WaypointPath? route;
    public float lift = DefaultLift;
    public bool listenToResetAction;

    public void ResetVehicle()
    {
        var body = vehicle is not null && IsAlive(vehicle) ? vehicle
            : followCamera is not null && IsAlive(followCamera) ? followCamera.TargetBody
            : null;
        if (body is null) return;
        if (route is not null && IsAlive(route) && route.Count > 0) ToRoute(body, route);
        else Right(body, lift);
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
    /// Puts the vehicle on the route point behind it (the start of the route leg nearest to it, among the legs
    /// up to <paramref name="lastLeg"/> when given), facing along that leg, upright, <see cref="RouteLift"/>
    /// above the road, at rest. A route of one point gives that point, keeping the vehicle's heading.
    /// </summary>
    public static void ToRoute(Rigidbody body, WaypointPath route, int lastLeg = int.MaxValue)
    {
        if (route.Count == 1)
        {
            Place(body, route[0], Upright(body.rotation));
            return;
        }
        var leg = NearestLeg(route, body.position, 0, Math.Min(lastLeg, route.Count - 2));
        Place(body, route[leg], Heading(route, leg));
    }

    /// <summary>Puts the vehicle at a point of the road, upright with the route's heading there, at rest.</summary>
    public static void ToRouteAt(Rigidbody body, WaypointPath? route, Vector3 point, Quaternion fallbackRotation)
    {
        var rotation = route is { Count: > 1 } ? Heading(route, NearestLeg(route, point)) : Upright(fallbackRotation);
        Place(body, point, rotation);
    }

    static void Place(Rigidbody body, Vector3 roadPoint, Quaternion rotation)
    {
        body.Teleport(roadPoint + new Vector3(0f, RouteLift, 0f), rotation, resetVelocity: true);
        body.WakeUp();
    }

    /// <summary>The index of the first point of the leg (point i to i + 1) that passes nearest to the position.</summary>
    public static int NearestLeg(WaypointPath route, Vector3 position) => NearestLeg(route, position, 0, route.Count - 2);

    /// <summary>As <see cref="NearestLeg(WaypointPath, Vector3)"/>, among the legs first…last only.</summary>
    public static int NearestLeg(WaypointPath route, Vector3 position, int first, int last)
    {
        first = Math.Max(0, first);
        last = Math.Min(last, route.Count - 2);
        var best = first;
        var bestDistance = float.PositiveInfinity;
        for (var i = first; i <= last; i++)
        {
            var distance = DistanceToLeg(route, i, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Metres from a position to the nearest point of a leg.</summary>
    public static float DistanceToLeg(WaypointPath route, int leg, Vector3 position)
    {
        var a = route[leg];
        var ab = route[leg + 1] - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(position - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(position, a + ab * t);
    }

    /// <summary>Upright, facing from route point leg to the next one.</summary>
    static Quaternion Heading(WaypointPath route, int leg)
    {
        var along = route[Math.Min(leg + 1, route.Count - 1)] - route[leg];
        var flat = new Vector2(along.X, along.Z);
        if (flat.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-flat.X, -flat.Y));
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
