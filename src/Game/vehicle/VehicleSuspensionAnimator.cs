using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Poses a vehicle's visible running gear every physics step: each wheel visual goes where its
/// <see cref="WheelCollider"/> says (centre on the suspension, turned by steering and spin), and each
/// strut stretches from the wheel's mount down to the hub, so the suspension can be seen working. The
/// level-complete sequence switches this off to hold the vehicle still.
/// </summary>
public sealed class VehicleSuspensionAnimator : Behaviour
{
    /// <summary>The wheels, in the order of <see cref="wheelVisuals"/> and <see cref="struts"/>.</summary>
    public WheelCollider[] wheels = [];

    /// <summary>Objects posed at each wheel's centre; their children hold the tyre meshes.</summary>
    public Transform[] wheelVisuals = [];

    /// <summary>Optional: an object per wheel, a child of the wheel's own object, stretched along its Y from the mount to the hub.</summary>
    public Transform[] struts = [];

    /// <summary>The strut's length at scale 1 (a unit-high mesh centred on its object).</summary>
    public float strutMeshLength = 1f;

    protected override void Start() => Pose();

    protected override void FixedUpdate() => Pose();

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

    void Stretch(Transform strut, Transform mount, Vector3 hub)
    {
        // The strut is a child of the wheel's mount: it keeps its place across the vehicle and reaches
        // from the mount down to the hub's height.
        var length = MathF.Max(0.05f, Vector3.Dot(mount.Position - hub, mount.Up));
        strut.LocalPosition = strut.LocalPosition with { Y = -0.5f * length };
        strut.LocalScale = strut.LocalScale with { Y = length / MathF.Max(1e-3f, strutMeshLength) };
    }
}
