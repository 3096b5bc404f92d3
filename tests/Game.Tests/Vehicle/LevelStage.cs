using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Tests.Gameplay;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>
/// A level as the player has it (the first passenger level unless told), with the real vehicle: places the vehicle on the ground
/// at a pose and speed, and reads its pose back (forward, tilt, height above the ground).
/// </summary>
sealed class LevelStage : IDisposable
{
    public LevelRun Game { get; } = new();

    public LevelStage(int vehicle = 0, int mode = 0, int level = 0)
    {
        Game.Start(mode, level, vehicle, Ridgehaul.Game.Level.LevelCatalog.GameplayScene(mode));
        Game.ToDriving();
        Game.Seconds(3.5f); // past the resets' first cooldown
    }

    public Rigidbody Body => Game.VehicleBody;
    public Transform Vehicle => Game.Manager.vehicleObj!.Transform;
    public WaypointPath Route => Game.Manager.levelInfo!.Route!;

    public Vector3 Forward => Flat(Vehicle.Forward);
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Vehicle.Forward);
    public float Tilt => MathF.Acos(Math.Clamp(Vehicle.Up.Y, -1f, 1f)) * 180f / MathF.PI;
    public float Clearance => Vehicle.Position.Y - GroundY(Vehicle.Position);

    /// <summary>The height of the level's ground (terrain or road: the first fixed solid on the default layer) under a point.</summary>
    public static float GroundY(Vector3 at)
    {
        foreach (var hit in Physics.RaycastAll(new Vector3(at.X, 300f, at.Z), -Vector3.UnitY, 600f, 1 << 0, QueryTriggerInteraction.Ignore)
                     .OrderBy(h => h.distance))
            if (hit.collider.attachedRigidbody is null) return hit.point.Y;
        throw new InvalidOperationException($"no ground under {at}");
    }

    /// <summary>Puts the vehicle on the ground at a spot, heading along a direction, moving at a speed.</summary>
    public void Place(Vector3 at, Vector3 heading, float speed)
    {
        heading = Vector3.Normalize(Flat(heading));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-heading.X, -heading.Z));
        Body.Teleport(at with { Y = GroundY(at) + 0.05f }, rotation, resetVelocity: true);
        Game.Step();
        Body.velocity = heading * speed;
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    public void Dispose() => Game.Dispose();
}
