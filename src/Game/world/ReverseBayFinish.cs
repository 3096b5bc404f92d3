using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.World;

/// <summary>
/// The finish of a bay that has to be backed into: the level is won once the player's vehicle, backing, has
/// its tail over the last <see cref="depth"/> metres before the head line and lies between the bay's side
/// lines. Driving in nose first never finishes. The bay's way in is along the object's +z, its head line
/// <see cref="headAt"/> metres along −z, the lines <see cref="halfWidth"/> either side of the middle. The
/// bay judges this itself, every physics step, rather than by a trigger the vehicle touches: a trigger
/// switched on and off by the direction of travel missed a vehicle backing in fast.
/// Listens to: the level manager's vehicle. Raises on <see cref="GameManager.instance"/>: MissionComplete.
/// </summary>
public sealed class ReverseBayFinish : Behaviour
{
    /// <summary>Slowest backing that counts, m/s.</summary>
    public float backingSpeed = 0.2f;

    public float headAt = 6.5f;
    public float depth = 2.5f;
    public float halfWidth = 2.6f;

    Transform? _measured;
    float _tail;

    /// <summary>Whether the vehicle is backing into the finish now.</summary>
    public bool Backing { get; private set; }

    protected override void FixedUpdate()
    {
        var gm = GameManager.instance;
        Backing = gm is { isGameOver: false } && IsBackingIn(gm.vehicleObj);
        if (Backing) gm!.MissionComplete();
    }

    bool IsBackingIn(SceneObject? vehicle)
    {
        if (vehicle is not { IsDestroyed: false, ActiveInHierarchy: true }) return false;
        var t = vehicle.Transform;
        if (vehicle.GetComponent<Rigidbody>() is not { } body || Vector3.Dot(body.velocity, t.Forward) > -backingSpeed) return false;
        if (_measured != t)
        {
            _measured = t;
            var box = VehicleExtent.Of(t);
            _tail = box.max.Z;
        }
        // In the bay's own space: +z the way in, x across.
        var middle = Transform.InverseTransformPoint(t.Position);
        var tail = Transform.InverseTransformPoint(t.TransformPoint(new Vector3(0f, 0f, _tail)));
        return MathF.Abs(middle.X) <= halfWidth && MathF.Abs(tail.X) <= halfWidth + 0.5f
               && tail.Z <= -headAt + depth && tail.Z >= -headAt - 1f && middle.Z > tail.Z;
    }
}
