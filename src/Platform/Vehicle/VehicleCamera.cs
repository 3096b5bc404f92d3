using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Feedback;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// The follow camera of the vehicle package, with three views (<see cref="CameraView"/>):
/// <list type="bullet">
/// <item>Chase: behind and high enough above the vehicle to see the road over its roof, aimed at a point ahead
/// of it (further ahead with speed) that leads into a bend by the turn rate, so the inside of the bend is on
/// screen. The camera follows the heading with its lag taken out in a steady turn, so it never swings wide
/// of the road.</item>
/// <item>High: far back and high up, looking down on the vehicle.</item>
/// <item>Cab: over the front of the cab roof, fixed to the vehicle, looking down the road ahead.</item>
/// </list>
/// With <see cref="fitToVehicle"/> the chase and high offsets and the seat are worked out from the size of
/// the vehicle's model (<see cref="VehicleExtent"/>), so a long coach and a tall truck are framed alike; the
/// fields are the fallback. Chase and high pull back and up a little with speed, and the lens opens with it
/// (<see cref="fieldOfViewPerSpeed"/>), so speed is felt at the edges of the picture. Holding the LookBack action
/// (or <see cref="lookBack"/>) turns the view round to look behind the vehicle; letting go turns it back.
/// <para>
/// The level code hands it the vehicle's driving component with <see cref="SetTarget"/>; the speed comes from
/// that component when it is an <see cref="IFollowTarget"/>, else from its rigid body, else from how far it
/// moved. Dragging an <see cref="OrbitArea"/> or pushing the right stick swings the chase and high views round
/// the vehicle; left alone for <see cref="orbitReturnDelay"/> seconds they swing back behind.
/// <see cref="ChangeView"/> (the camera button, or the Camera action) steps through <see cref="views"/>.
/// Disabled, it leaves the camera where it is and eases in from there when enabled again; <see cref="Detach"/>
/// (or SetTarget(null)) stops the following. A hard knock, the speed falling by more than
/// <see cref="impactDeceleration"/> m/s², shakes a <see cref="CameraShake"/> on its object or below it (put
/// the shaker on the camera child, the rig moves the parent).
/// </para>
/// Listens to: the target's pose and speed, the Camera and LookBack actions, the right stick. Raises: nothing.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    const float Deg = MathF.PI / 180f;

    /// <summary>What a scene has it follow; <see cref="SetTarget"/> replaces it.</summary>
    public Transform? target;

    /// <summary>The views <see cref="ChangeView"/> steps through, the first one to start with.</summary>
    public CameraView[] views = [CameraView.Chase, CameraView.High, CameraView.Cab];

    /// <summary>Work the offsets and the seat out from the vehicle's size (else the fields below are used as they stand).</summary>
    public bool fitToVehicle = true;

    /// <summary>Chase: metres behind and above the target's origin.</summary>
    public float distance = 13f;
    public float height = 8f;

    /// <summary>High: metres behind and above the target's origin.</summary>
    public float highDistance = 24f;
    public float highHeight = 19f;

    /// <summary>Cab: the eye point in the vehicle's own space (when not fitted), and how far it looks down (degrees).</summary>
    public Vector3 seat = new(0f, 3.3f, -4.5f);
    public float cabPitch = 7f;

    /// <summary>Metres ahead of the target's origin the chase view aims, and seconds of speed added to that.</summary>
    public float lookAhead = 7f;
    public float lookAheadPerSpeed = 0.35f;

    /// <summary>How far above the ground at the aim point it looks.</summary>
    public float lookHeight = 0.8f;

    /// <summary>Seconds of turn rate by which the aim leads into a bend, and the most it leads (degrees).</summary>
    public float turnLead = 0.6f;
    public float maxTurnLead = 28f;

    /// <summary>Extra metres of distance per m/s of speed, up to <see cref="maxExtraDistance"/>.</summary>
    public float distancePerSpeed = 0.08f;
    public float maxExtraDistance = 4f;
    public float heightPerSpeed = 0.03f;
    public float maxExtraHeight = 1.2f;

    /// <summary>
    /// Degrees of field of view the camera below the rig (<see cref="lens"/>) opens by per m/s of speed in the
    /// chase and high views, up to <see cref="maxExtraFieldOfView"/>, easing at <see cref="fieldOfViewSharpness"/>
    /// (1/s); at rest and in the cab it is the camera's own field of view as the scene set it.
    /// </summary>
    public float fieldOfViewPerSpeed;
    public float maxExtraFieldOfView = 12f;
    public float fieldOfViewSharpness = 2.5f;

    /// <summary>The camera whose field of view widens with speed; the first one below the rig when not set.</summary>
    public Camera? lens;

    /// <summary>How quickly (1/s) the camera closes on where it should be.</summary>
    public float followSharpness = 8f;

    /// <summary>How quickly (1/s) it follows the vehicle's heading (the lag this would give in a steady turn is taken out).</summary>
    public float headingSharpness = 5f;

    public float orbitDegreesPerPixel = 0.3f;

    /// <summary>Degrees per second of orbit at full right stick.</summary>
    public float stickOrbitSpeed = 140f;
    public float minOrbitPitch = -8f;
    public float maxOrbitPitch = 40f;
    public float orbitReturnDelay = 1.5f;
    public float orbitReturnSharpness = 2f;

    public bool listenToCameraAction = true;
    public bool listenToLookBackAction = true;

    /// <summary>Looking back (set while the LookBack action is held, or by a control).</summary>
    public bool lookBack;

    public float impactDeceleration = 30f;
    public float impactShake = 0.2f;

    Transform? _resolved;
    Component? _car;
    IFollowTarget? _followed;
    Rigidbody? _body;
    CameraShake? _shake;
    Bounds _extent;
    Vector3 _offset, _easeFrom, _lastTargetPosition;
    float _distance, _height, _ease;
    float _speed, _heading, _rawHeading, _yawRate, _smoothedY;
    float _baseFieldOfView = float.NaN, _extraFieldOfView;
    float _orbitYaw, _orbitPitch, _sinceOrbit = float.MaxValue;
    bool _seeded, _snap, _orbiting, _lookingBack;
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

    /// <summary>The view shown now.</summary>
    public CameraView View => views.Length == 0 ? CameraView.Chase : views[_view % views.Length];

    /// <summary>The orbit offset from straight behind, in degrees (yaw, pitch).</summary>
    public Vector2 Orbit => new(_orbitYaw, _orbitPitch);

    public bool IsOrbiting => _orbiting;

    /// <summary>Whether the view is turned round to look behind the vehicle now.</summary>
    public bool IsLookingBack => _lookingBack;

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

    /// <summary>On to the next view of <see cref="views"/>; going into or out of the cab is a cut.</summary>
    public void ChangeView()
    {
        if (views.Length == 0) return;
        var was = View;
        _view = (_view + 1) % views.Length;
        if (was == CameraView.Cab || View == CameraView.Cab) _snap = true;
    }

    /// <summary>Shows a given view (when it is one of <see cref="views"/>).</summary>
    public void ShowView(CameraView view)
    {
        var index = Array.IndexOf(views, view);
        if (index < 0 || index == _view) return;
        var was = View;
        _view = index;
        if (was == CameraView.Cab || view == CameraView.Cab) _snap = true;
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

    protected override void Start()
    {
        _shake = GetComponentInChildren<CameraShake>(includeInactive: true);
        lens ??= GetComponentInChildren<Camera>(includeInactive: true);
        if (lens is not null) _baseFieldOfView = lens.fieldOfView;
    }

    /// <summary>Degrees the field of view is opened by now, for the speed.</summary>
    public float ExtraFieldOfView => _extraFieldOfView;

    /// <summary>Opens the lens with speed (the cab and a look back keep it as set); a snap takes the new width at once.</summary>
    void WidenWithSpeed(CameraView view, float speed, float dt, bool snap)
    {
        if (lens is null || !IsAlive(lens) || float.IsNaN(_baseFieldOfView)) return;
        var wanted = view == CameraView.Cab || _lookingBack ? 0f : Math.Min(speed * fieldOfViewPerSpeed, maxExtraFieldOfView);
        _extraFieldOfView = snap ? wanted : _extraFieldOfView + (wanted - _extraFieldOfView) * (dt > 0f ? 1f - MathF.Exp(-fieldOfViewSharpness * dt) : 0f);
        lens.fieldOfView = _baseFieldOfView + _extraFieldOfView;
    }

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

        var heading = Heading(t, _rawHeading);
        var restart = !_seeded || jumped || _snap;
        if (restart)
        {
            _smoothedY = p.Y;
            _heading = _rawHeading = heading;
            _yawRate = 0f;
        }
        else if (dt > 0f)
        {
            // The turn rate, smoothed over about a tenth of a second.
            var rate = DeltaAngle(_rawHeading, heading) / dt;
            _yawRate += (rate - _yawRate) * (1f - MathF.Exp(-10f * dt));
            _rawHeading = heading;
        }
        var follow = dt > 0f ? 1f - MathF.Exp(-followSharpness * dt) : 0f;
        _heading += DeltaAngle(_heading, heading) * (dt > 0f ? 1f - MathF.Exp(-headingSharpness * dt) : 0f);
        _smoothedY += (p.Y - _smoothedY) * follow;
        ReturnFromOrbit(dt);

        var view = View;
        if (lookBack != _lookingBack)
        {
            _lookingBack = lookBack;
            _snap = true;
        }
        WidenWithSpeed(view, speed, dt, restart);
        if (view == CameraView.Cab && !_lookingBack)
        {
            // Fixed to the vehicle: its pitch and roll are the driver's.
            Transform.SetPositionAndRotation(t.TransformPoint(Seat()), t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -cabPitch * Deg));
            _offset = Transform.Position - new Vector3(p.X, _smoothedY, p.Z);
            _seeded = true;
            _snap = false;
            return;
        }

        var anchor = new Vector3(p.X, _smoothedY, p.Z);
        var (baseDistance, baseHeight) = Offsets(view);
        var d = baseDistance + Math.Min(speed * distancePerSpeed, maxExtraDistance);
        var h = baseHeight + Math.Min(speed * heightPerSpeed, maxExtraHeight);
        // The smoothed heading trails a steady turn by rate / sharpness: that much is added back.
        var lag = headingSharpness > 0f ? _yawRate / headingSharpness : 0f;
        var back = _lookingBack ? 180f : 0f;
        var yaw = (_heading + lag + back + (_lookingBack ? 0f : _orbitYaw)) * Deg;
        var pitch = (_lookingBack ? 0f : _orbitPitch) * Deg;
        var behind = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        // Distance and height ease; the direction is the heading's own (easing the offset as a vector would
        // cut the corner of a turn and leave the camera outside it).
        if (!_seeded || _snap)
        {
            _distance = d;
            _height = h;
        }
        else
        {
            _distance += (d - _distance) * follow;
            _height += (h - _height) * follow;
        }
        var wanted = behind * (_distance * MathF.Cos(pitch)) + new Vector3(0f, _height + _distance * MathF.Sin(pitch), 0f);
        if (!_seeded && !_snap)
        {
            // Ease in from wherever the camera was left.
            _easeFrom = Transform.Position - anchor - wanted;
            _ease = 1f;
        }
        if (_snap) _ease = 0f;
        _ease *= 1f - follow;
        _offset = wanted + _easeFrom * _ease;
        _seeded = true;
        _snap = false;

        Transform.Position = anchor + _offset;
        Transform.LookAt(AimPoint(anchor, view, speed, back));
    }

    /// <summary>Where the view looks: ahead of the vehicle, led into the bend (the vehicle itself from high up).</summary>
    Vector3 AimPoint(Vector3 anchor, CameraView view, float speed, float back)
    {
        if (view == CameraView.High) return anchor + new Vector3(0f, lookHeight, 0f);
        var lead = _lookingBack ? 0f : Math.Clamp(_yawRate * turnLead, -maxTurnLead, maxTurnLead);
        var aimYaw = (_heading + back + lead) * Deg;
        var ahead = new Vector3(-MathF.Sin(aimYaw), 0f, -MathF.Cos(aimYaw));
        var reach = lookAhead + (_lookingBack ? 0f : speed * lookAheadPerSpeed);
        if (fitToVehicle && _extent.size != Vector3.Zero) reach += 0.25f * _extent.size.Z;
        return anchor + ahead * reach + new Vector3(0f, lookHeight, 0f);
    }

    /// <summary>Distance behind and height above the origin of a view, fitted to the vehicle when asked.</summary>
    (float Distance, float Height) Offsets(CameraView view)
    {
        var fitted = fitToVehicle && _extent.size != Vector3.Zero;
        var length = _extent.size.Z;
        var top = _extent.max.Y;
        return view switch
        {
            CameraView.High => fitted ? (0.5f * length + 17f, top + 16f) : (highDistance, highHeight),
            _ => fitted ? (0.5f * length + 9f, top + 5f + 0.2f * length) : (distance, height),
        };
    }

    /// <summary>The cab view's eye in the vehicle's space: over the front edge of the roof, on the middle line.</summary>
    Vector3 Seat()
    {
        if (!fitToVehicle || _extent.size == Vector3.Zero) return seat;
        var e = _extent;
        return new Vector3(e.center.X, e.max.Y + 0.45f, e.min.Z + 0.8f);
    }

    void ReturnFromOrbit(float dt)
    {
        if (_orbiting) return;
        _sinceOrbit += dt;
        if (_sinceOrbit <= orbitReturnDelay) return;
        var back = MathF.Exp(-orbitReturnSharpness * dt);
        _orbitYaw *= back;
        _orbitPitch *= back;
    }

    void ReadControls(float dt)
    {
        var actions = ActionMap.Current;
        if (listenToCameraAction && actions.Pressed(ActionMap.Camera)) ChangeView();
        if (listenToLookBackAction) lookBack = actions.Held(ActionMap.LookBack);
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
            _extent = default;
            return;
        }
        _followed = _car is IFollowTarget given && _car.Transform == t ? given : t.SceneObject.GetComponent<IFollowTarget>();
        _body = t.SceneObject.GetComponentInParent<Rigidbody>();
        _extent = VehicleExtent.Of(t);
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
