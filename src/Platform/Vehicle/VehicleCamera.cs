using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Feedback;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// The chase camera of the vehicle package: it stays behind and above what it follows, eases after its
/// moves and turns, and pulls back and up as the vehicle gathers speed (<see cref="distancePerSpeed"/>,
/// <see cref="heightPerSpeed"/>, capped). The level code hands it the vehicle's driving component with
/// <see cref="SetTarget"/>; the speed comes from that component when it is an <see cref="IFollowTarget"/>,
/// else from its rigid body, else from how far it moved. Dragging an <see cref="OrbitArea"/> or pushing the
/// right stick swings the camera round the vehicle; left alone for <see cref="orbitReturnDelay"/> seconds
/// it swings back behind. <see cref="ChangeView"/> (the camera button, or the Camera action) steps through
/// <see cref="views"/>. Disabled, it leaves the camera where it is and eases in from there when enabled
/// again; <see cref="Detach"/> (or SetTarget(null)) stops the following. A hard knock, the speed falling by
/// more than <see cref="impactDeceleration"/> m/s², shakes a <see cref="CameraShake"/> on its object or
/// below it (put the shaker on the camera child, the rig moves the parent).
/// Listens to: the target's pose and speed, the Camera action, the right stick. Raises: nothing.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    const float Deg = MathF.PI / 180f;

    /// <summary>What a scene has it follow; <see cref="SetTarget"/> replaces it.</summary>
    public Transform? target;

    /// <summary>Metres behind the target's origin (a bus or truck is 8–12 m long, its origin in the middle).</summary>
    public float distance = 14f;
    public float height = 5f;

    /// <summary>How far above the target's origin it looks.</summary>
    public float lookHeight = 2f;

    /// <summary>Extra metres of distance per m/s of speed, up to <see cref="maxExtraDistance"/>.</summary>
    public float distancePerSpeed = 0.12f;
    public float maxExtraDistance = 6f;
    public float heightPerSpeed = 0.04f;
    public float maxExtraHeight = 1.8f;

    /// <summary>How quickly (1/s) the camera closes on where it should be.</summary>
    public float followSharpness = 6f;

    /// <summary>How quickly (1/s) it swings round behind a turning vehicle.</summary>
    public float headingSharpness = 3f;

    public float orbitDegreesPerPixel = 0.3f;

    /// <summary>Degrees per second of orbit at full right stick.</summary>
    public float stickOrbitSpeed = 140f;
    public float minOrbitPitch = -8f;
    public float maxOrbitPitch = 40f;
    public float orbitReturnDelay = 1.5f;
    public float orbitReturnSharpness = 2f;

    /// <summary>Distance (x) and height (y) of each view <see cref="ChangeView"/> steps through.</summary>
    public Vector2[] views = [new(14f, 5f), new(22f, 8f), new(9.5f, 3.6f)];

    public bool listenToCameraAction = true;
    public float impactDeceleration = 30f;
    public float impactShake = 0.2f;

    Transform? _resolved;
    Component? _car;
    IFollowTarget? _followed;
    Rigidbody? _body;
    CameraShake? _shake;
    Vector3 _offset, _lastTargetPosition;
    float _speed, _heading, _smoothedY;
    float _orbitYaw, _orbitPitch, _sinceOrbit = float.MaxValue;
    bool _seeded, _snap, _orbiting;
    int _view;

    /// <summary>The transform it follows, or null.</summary>
    public Transform? Target => target is not null && !target.SceneObject.IsDestroyed ? target : null;

    /// <summary>The followed vehicle's speed (m/s) as of the last frame; 0 with nothing to follow.</summary>
    public float TargetSpeed => Target is null ? 0f : _speed;

    /// <summary>The rigid body of what it follows (on the target's object or above it), or null.</summary>
    public Rigidbody? TargetBody
    {
        get
        {
            Resolve();
            return _body is not null && IsAlive(_body) ? _body : null;
        }
    }

    /// <summary>The orbit offset from straight behind, in degrees (yaw, pitch).</summary>
    public Vector2 Orbit => new(_orbitYaw, _orbitPitch);

    public bool IsOrbiting => _orbiting;

    /// <summary>Follows this component's object (the vehicle's driving component); null stops following.</summary>
    public void SetTarget(Component? car)
    {
        _car = car;
        target = car?.Transform;
        _resolved = null;
        Resolve();
    }

    /// <summary>Stops following; the camera stays where it is.</summary>
    public void Detach() => SetTarget(null);

    /// <summary>Jumps to where it should be at the next frame instead of easing there from where it is.</summary>
    public void Snap() => _snap = true;

    public void ChangeView()
    {
        if (views.Length == 0) return;
        _view = (_view + 1) % views.Length;
        distance = views[_view].X;
        height = views[_view].Y;
    }

    public void BeginOrbit() => _orbiting = true;

    /// <summary>Swings the camera by a pointer movement in pixels (y down): right looks right, down looks down from higher.</summary>
    public void OrbitBy(Vector2 pixels)
    {
        if (!float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        _orbitYaw -= pixels.X * orbitDegreesPerPixel;
        _orbitPitch = Math.Clamp(_orbitPitch + pixels.Y * orbitDegreesPerPixel, minOrbitPitch, maxOrbitPitch);
        _sinceOrbit = 0f;
    }

    public void EndOrbit()
    {
        _orbiting = false;
        _sinceOrbit = 0f;
    }

    protected override void OnEnable() => _seeded = false;

    protected override void Start() => _shake = GetComponentInChildren<CameraShake>(includeInactive: true);

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        ReadControls(dt);
        var t = Target;
        if (t is null) return;
        Resolve();

        var p = t.Position;
        var moved = Vector3.Distance(p, _lastTargetPosition);
        var speed = _followed is not null ? _followed.Speed
            : _body is not null && IsAlive(_body) ? _body.velocity.Length()
            : _seeded && dt > 0f ? moved / dt : 0f;
        speed = float.IsFinite(speed) ? MathF.Abs(speed) : 0f;
        var jumped = _seeded && moved > 1f + (_speed + speed) * dt;      // a reset or a teleport, not a drive
        if (_seeded && !jumped && dt > 0f && _speed - speed > impactDeceleration * dt) Knock((_speed - speed) / dt);
        _speed = speed;
        _lastTargetPosition = p;

        var heading = Heading(t, _heading);
        if (!_seeded || jumped || _snap) _smoothedY = p.Y;
        if (!_seeded || _snap) _heading = heading;
        var follow = dt > 0f ? 1f - MathF.Exp(-followSharpness * dt) : 0f;
        _heading += DeltaAngle(_heading, heading) * (dt > 0f ? 1f - MathF.Exp(-headingSharpness * dt) : 0f);
        _smoothedY += (p.Y - _smoothedY) * follow;
        if (!_orbiting)
        {
            _sinceOrbit += dt;
            if (_sinceOrbit > orbitReturnDelay)
            {
                var back = MathF.Exp(-orbitReturnSharpness * dt);
                _orbitYaw *= back;
                _orbitPitch *= back;
            }
        }

        var anchor = new Vector3(p.X, _smoothedY, p.Z);
        if (!_seeded) _offset = Transform.Position - anchor;      // ease in from wherever the camera was left
        var d = distance + Math.Min(speed * distancePerSpeed, maxExtraDistance);
        var h = height + Math.Min(speed * heightPerSpeed, maxExtraHeight);
        var yaw = (_heading + _orbitYaw) * Deg;
        var pitch = _orbitPitch * Deg;
        var behind = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var wanted = behind * (d * MathF.Cos(pitch)) + new Vector3(0f, h + d * MathF.Sin(pitch), 0f);
        _offset = _snap ? wanted : Vector3.Lerp(_offset, wanted, follow);
        _seeded = true;
        _snap = false;

        Transform.Position = anchor + _offset;
        Transform.LookAt(anchor + new Vector3(0f, lookHeight, 0f));
    }

    void ReadControls(float dt)
    {
        if (listenToCameraAction && ActionMap.Current.Pressed(ActionMap.Camera)) ChangeView();
        if (!Runtime.Input.GamepadConnected) return;
        var stick = Gamepad.RightStick;
        if (stick == Vector2.Zero) return;
        _orbitYaw -= stick.X * stickOrbitSpeed * dt;
        _orbitPitch = Math.Clamp(_orbitPitch - stick.Y * stickOrbitSpeed * dt, minOrbitPitch, maxOrbitPitch);
        _sinceOrbit = 0f;
    }

    void Resolve()
    {
        var t = Target;
        if (t == _resolved) return;
        _resolved = t;
        if (t is null)
        {
            _followed = null;
            _body = null;
            return;
        }
        _followed = _car is IFollowTarget given && _car.Transform == t ? given : t.SceneObject.GetComponent<IFollowTarget>();
        _body = t.SceneObject.GetComponentInParent<Rigidbody>();
        _seeded = false;
    }

    void Knock(float deceleration)
    {
        if (_shake is null || !IsAlive(_shake)) return;
        _shake.Shake(impactShake * Math.Min(deceleration / impactDeceleration, 2f), 0.4f);
    }

    /// <summary>The yaw (degrees, about +Y) the target faces, flattened; a vehicle on its nose or tail keeps the last one.</summary>
    static float Heading(Transform t, float previous)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-4f)
        {
            var u = t.Up;
            f = f.Y < 0f ? u : -u;      // nose down: the roof points where the nose was; tail down: the floor does
            if (f.X * f.X + f.Z * f.Z < 1e-4f) return previous;
        }
        return MathF.Atan2(-f.X, -f.Z) / Deg;
    }

    static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
