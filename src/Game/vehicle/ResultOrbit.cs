using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The view behind the level's result screens: a still copy of the vehicle's model where the vehicle stopped
/// (the vehicle itself is put away as the screen comes up), orbited by the <see cref="orbit"/> camera, which the
/// screen's backdrop turns by drags and which spins slowly when left alone. <see cref="Show"/> puts it up; the
/// object stays off until then.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class ResultOrbit : Behaviour
{
    /// <summary>The orbit camera (off with this object until shown).</summary>
    public CameraRotate? orbit;

    /// <summary>Where the copy of the vehicle is put.</summary>
    public Transform? stage;

    /// <summary>Degrees from straight ahead of the vehicle the orbit starts at, and its pitch.</summary>
    public float startYaw = 150f;
    public float startPitch = 16f;

    /// <summary>Distance: this many metres plus this share of the vehicle's length.</summary>
    public float distance = 6f;
    public float distancePerLength = 0.85f;

    /// <summary>The copy shown, once <see cref="Show"/> has run.</summary>
    public SceneObject? Copy { get; private set; }

    /// <summary>Puts up the orbit round a copy of the vehicle as it stands now (true when it did).</summary>
    public bool Show(SceneObject? vehicle)
    {
        if (orbit is null || stage is null || vehicle is not { IsDestroyed: false }) return false;
        var t = vehicle.Transform;
        var extent = VehicleExtent.Of(t);
        if (Copy is { IsDestroyed: false } old) old.Destroy();
        Copy = CopyLook(vehicle, stage);

        var target = orbit.targetObject ??= new SceneObject("Cam Target").Transform;
        target.Position = t.TransformPoint(extent.center);
        var f = t.Forward;
        var heading = MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
        orbit.xDeg = heading + startYaw;
        orbit.yDeg = startPitch;
        orbit.averageDistance = distance + distancePerLength * extent.size.Z;
        // Start on the orbit, so the first frames do not swing round from wherever the camera was.
        orbit.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(-orbit.yDeg, orbit.xDeg, 0f));
        SceneObject.SetActive(true);
        orbit.Init();
        return true;
    }

    /// <summary>The vehicle's meshes as they are drawn now, with none of its behaviour, under the holder.</summary>
    static SceneObject CopyLook(SceneObject vehicle, Transform holder)
    {
        var root = new SceneObject(vehicle.Name + " (still)");
        root.Transform.SetParent(holder, worldPositionStays: false);
        root.Transform.SetPositionAndRotation(vehicle.Transform.Position, vehicle.Transform.Rotation);
        foreach (var renderer in vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.mesh is not { } mesh) continue;
            var part = new SceneObject(renderer.SceneObject.Name);
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            var r = renderer.Transform;
            part.Transform.SetPositionAndRotation(r.Position, r.Rotation);
            part.Transform.LocalScale = r.LossyScale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.mesh = mesh;
            copy.material = renderer.material;
            copy.castShadows = renderer.castShadows;
        }
        return root;
    }
}
