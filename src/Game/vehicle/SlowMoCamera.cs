using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Circles its target at <see cref="speed"/> degrees per second about the world's up axis, looking at it:
/// in gameplay the level manager's spawned vehicle, otherwise the target point of the
/// <see cref="CameraRotate"/> on the same object. With neither it does nothing.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class SlowMoCamera : Behaviour
{
    public bool inGameplay = true;
    public Transform? target;
    public float speed;

    protected override void Start()
    {
        if (inGameplay) target = GameManager.instance?.vehicleObj?.Transform;
        else target = GetComponent<CameraRotate>()?.targetObject;
    }

    protected override void Update()
    {
        if (target is null || target.SceneObject.IsDestroyed) return;
        Transform.RotateAround(target.Position, Vector3.UnitY, speed * Time.deltaTime);
        Transform.LookAt(target);
    }
}
