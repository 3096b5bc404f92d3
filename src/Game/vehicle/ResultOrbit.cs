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

    /// <summary>
    /// Where across the picture the vehicle is kept, from −1 (left edge) to 1 (right edge): to the side of the
    /// screen's panel rather than behind it.
    /// </summary>
    public float across = 0.7f;

    /// <summary>Metres the camera keeps above the ground and anything standing round the vehicle.</summary>
    public float clearance = 1.5f;

    const float Deg = MathF.PI / 180f;
    float _sideways;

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
        orbit.averageDistance = distance + distancePerLength * extent.size.Z;
        var camera = orbit.GetComponent<Camera>();
        var halfWidth = camera is null ? 1f : MathF.Tan(0.5f * camera.fieldOfView * Deg) * camera.aspect;
        _sideways = across * orbit.averageDistance * halfWidth;
        var lowest = LowestClearPitch(target.Position, orbit.averageDistance, _sideways);
        orbit.yMinLimit = (int)MathF.Ceiling(lowest);
        orbit.yDeg = MathF.Max(startPitch, lowest);
        orbit.targetOffset = Sideways(orbit.xDeg);
        // Start on the orbit, so the first frames do not swing round from wherever the camera was.
        orbit.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(-orbit.yDeg, orbit.xDeg, 0f));
        SceneObject.SetActive(true);
        orbit.Init();
        return true;
    }

    /// <summary>Keeps the vehicle to the side of the picture as the orbit turns.</summary>
    protected override void Update()
    {
        if (orbit is not null) orbit.targetOffset = Sideways(orbit.xDeg);
    }

    /// <summary>The orbit's offset (taken off the camera's place) that moves the camera left of its line to the target, so the target shows right of the middle.</summary>
    Vector3 Sideways(float yaw) => RightOf(yaw) * _sideways;

    static Vector3 RightOf(float yaw) => new(MathF.Cos(yaw * Deg), 0f, -MathF.Sin(yaw * Deg));

    /// <summary>
    /// The lowest pitch (degrees, looking down) at which the camera, all the way round its orbit, stays
    /// <see cref="clearance"/> above whatever solid is under it: a vehicle stopped by a hillside or a bank
    /// would otherwise be seen from inside the hill.
    /// </summary>
    float LowestClearPitch(Vector3 target, float radius, float sideways)
    {
        for (var pitch = 5f; pitch < 70f; pitch += 2.5f)
        {
            var clear = true;
            for (var k = 0; k < 24 && clear; k++)
            {
                var yaw = k * 15f;
                var forward = Vector3.Transform(-Vector3.UnitZ, EulerAngles.ToQuaternion(new Vector3(-pitch, yaw, 0f)));
                var eye = target - forward * radius - RightOf(yaw) * sideways;
                var top = new Vector3(eye.X, target.Y + radius + 50f, eye.Z);
                if (Physics.Raycast(top, -Vector3.UnitY, out var hit, radius + 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
                    clear = eye.Y >= hit.point.Y + clearance;
            }
            if (clear) return pitch;
        }
        return 70f;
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
