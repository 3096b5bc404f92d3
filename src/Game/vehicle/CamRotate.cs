using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// A turntable: turns <see cref="target"/> about its own up axis, slowly by itself or by horizontal drags
/// of the pointer (a fifth of a degree per pixel since the last frame; the frame the pointer goes down only
/// takes its place), and eases <see cref="camObj"/>'s rotation towards the target's.
/// Listens to: the primary pointer. Raises: nothing.
/// </summary>
public sealed class CamRotate : Behaviour
{
    public Transform? camObj;
    public Transform? target;

    /// <summary>Degrees per second of the idle turn.</summary>
    public float speed;

    public Vector2 prevPos;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (camObj is not null && target is not null)
            camObj.Rotation = Quaternion.Slerp(camObj.Rotation, target.Rotation, Math.Clamp(dt * 10f, 0f, 1f));
        if (Input.GetPointerDown())
        {
            prevPos = Input.pointerPosition;
        }
        else if (Input.GetPointer())
        {
            var now = Input.pointerPosition;
            target?.Rotate(Vector3.UnitY, (now.X - prevPos.X) / 5f, Space.Self);
            prevPos = now;
        }
        else
        {
            target?.Rotate(Vector3.UnitY, speed * dt, Space.Self);
        }
    }
}
