using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Vehicle;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Autoplay;

/// <summary>How a level the autopilot played ended.</summary>
public sealed record AutopilotResult(int Mode, int Level, int Vehicle, bool Completed, int Seconds, int Coins, int Limit = 0)
{
    /// <summary>Share of the level's time limit still on the clock at the end, 0–1 (0 without a limit).</summary>
    public float Left => Limit > 0 ? Math.Max(0f, 1f - (float)Seconds / Limit) : 0f;
}

/// <summary>
/// Plays the running level the way a player would, for checks and demos. It presses START on the objective
/// screen, then drives with the driving screen's own controls — the throttle and brake pedals held and let
/// go, steering values through the input manager — along the level's "Route": pure-pursuit steering towards
/// a point ahead on the route, and a speed that keeps the sideways pull in turns and the braking before
/// turns and stops within what a heavy vehicle manages. It stops in each parking bay on the route until the
/// bar has filled, waits short of a bay while the passengers are still taking their seats, presses the
/// door button when it shows, and creeps past the route's end until the level is won; where the level has a
/// "ReverseRoute" (a bay to back into) it stops at the route's end instead and backs along that route, steering
/// its rear axle after a point behind it on the way, until the level is won. A vehicle that stops
/// moving backs up and tries again, and after a few tries is reset.
/// Lives on a persistent object; it takes up each new level manager it finds.
/// Listens to: the level manager's screens and state. Raises: <see cref="Result"/> once the level is decided.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Fastest the autopilot drives, metres per second (lower when the vehicle's top speed is lower).</summary>
    public float cruiseSpeed = 13f;

    /// <summary>Sideways pull it allows in turns, m/s².</summary>
    public float lateralAcceleration = 1.8f;

    /// <summary>Deceleration it plans with for turns and stops, m/s².</summary>
    public float braking = 2.2f;

    /// <summary>Seconds it reads the objective before pressing START.</summary>
    public float readingTime = 0.6f;

    /// <summary>Speed it backs into a bay at, m/s.</summary>
    public float reverseSpeed = 1.8f;

    const float SteerQuantum = 0.04f;
    const float StuckSpeed = 0.4f, StuckSeconds = 3f, BackUpSeconds = 1.6f;
    const int TriesBeforeReset = 2;

    GameManager? _level;
    RouteTracker? _route;
    RouteTracker? _reverseRoute;
    bool _reversing;
    readonly List<Stop> _stops = [];
    HoldButton? _gas, _brake;
    GearButton? _gear;
    float _wheelbase = 5f, _rearAxle = 2.5f, _maxSteer = 30f;
    float _lastSteer = float.NaN;
    float _objectiveSince = -1f, _stuckFor, _backUpUntil = -1f;
    int _tries;

    /// <summary>The outcome of the level being played, once it is decided (null while it runs).</summary>
    public AutopilotResult? Result { get; private set; }

    /// <summary>The result screen (complete or failed) is showing.</summary>
    public bool ResultScreenShown =>
        _level is { IsDestroyed: false } gm && (gm.missionCompletePanel is { ActiveInHierarchy: true } || gm.missionFailPanel is { ActiveInHierarchy: true });

    /// <summary>The level manager being played, or null.</summary>
    public GameManager? Level => _level is { IsDestroyed: false } gm ? gm : null;

    sealed class Stop
    {
        public required Collider Volume;
        public Vector3 Centre, Half;
        public Quaternion Rotation;
        public float At;
        public float HalfLength;
        public bool Done;

        /// <summary>Whether a point lies over the bay (its height aside).</summary>
        public bool Covers(Vector3 p)
        {
            var local = Vector3.Transform(p - Centre, Quaternion.Inverse(Rotation));
            return MathF.Abs(local.X) <= Half.X && MathF.Abs(local.Z) <= Half.Z;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.IsDestroyed) return;
        if (gm != _level) Attach(gm);
        if (gm.levelInfo is null || gm.vehicleObj is null || gm.IsLeaving) return;

        if (gm.isGameOver)
        {
            Release();
            Result ??= new AutopilotResult(gm.currentMode, gm.currentLevel, gm.currentVehicle, gm.IsCompleted,
                Math.Max(0, (int)Time.time - gm.startTime), Coins() - gm.startCoins, (int)gm.levelInfo.levelTime);
            return;
        }
        if (_route is null && !Prepare(gm)) return;

        if (gm.objectivePanel is { ActiveInHierarchy: true } objective)
        {
            if (_objectiveSince < 0f) _objectiveSince = Time.time;
            if (Time.time - _objectiveSince >= readingTime) Press(objective.GetComponentInChildren<Button>());
            return;
        }
        if (gm.doorButton is { ActiveInHierarchy: true } door)
        {
            Release();
            MarkStopDone();
            Press(door.GetComponent<Button>());
            return;
        }
        if (!gm.IsDriving)
        {
            Release();
            return;
        }
        Drive(gm);
    }

    void Attach(GameManager gm)
    {
        _level = gm;
        _route = null;
        _reverseRoute = null;
        _reversing = false;
        _stops.Clear();
        _gas = _brake = null;
        _gear = null;
        _lastSteer = float.NaN;
        _objectiveSince = -1f;
        _stuckFor = 0f;
        _backUpUntil = -1f;
        _tries = 0;
        Result = null;
    }

    /// <summary>Reads the route, the bays on it and the vehicle's controls once the vehicle exists.</summary>
    bool Prepare(GameManager gm)
    {
        _route = RouteTracker.Of(gm.levelInfo!.Route);
        if (_route is null)
        {
            Log.Error($"Level {gm.currentLevel + 1} of mode {gm.currentMode} has no route to drive.", gm.levelInfo.SceneObject);
            return false;
        }
        _reverseRoute = RouteTracker.Of(gm.levelInfo.Transform.Find(ReverseRouteName)?.SceneObject.GetComponent<WaypointPath>());
        foreach (var volume in Find.All<Collider>(includeInactive: true))
        {
            if (!volume.isTrigger || !volume.CompareTag(StaticObjects.ParkingPointTag)) continue;
            var (centre, half, rotation) = Box(volume);
            var at = _route.Project(centre);
            var heading = _route.HeadingAt(at);
            var along = new Vector3(heading.X, 0f, heading.Y);
            var halfLength = 0f;
            halfLength += MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), along)) * half.X;
            halfLength += MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rotation), along)) * half.Z;
            _stops.Add(new Stop { Volume = volume, Centre = centre, Half = half, Rotation = rotation, At = at, HalfLength = halfLength });
        }
        _stops.Sort((a, b) => a.At.CompareTo(b.At));

        if (gm.VehicleInputManager?.GetComponent<KeyboardButtonMirror>() is { } pedals)
        {
            _gas = pedals.raceButton;
            _brake = pedals.brakeButton;
            _gear = pedals.gearButton;
        }
        if (gm.offroadCarController is { } car)
        {
            _maxSteer = car.SteeringAngle > 1f ? car.SteeringAngle : 30f;
            cruiseSpeed = Math.Min(cruiseSpeed, 0.75f * car.MaxSpeed);
            MeasureAxles(gm.vehicleObj!, car);
        }
        return true;
    }

    void MeasureAxles(SceneObject vehicle, OffroadCarController car)
    {
        float front = 0f, rear = 0f;
        int nf = 0, nr = 0;
        foreach (var wheel in car.Wheels)
        {
            if (wheel?.wheelCollider is not { } collider) continue;
            var z = vehicle.Transform.InverseTransformPoint(collider.Transform.Position).Z;
            if (wheel.Steering) { front += z; nf++; }
            else { rear += z; nr++; }
        }
        if (nf == 0 || nr == 0) return;
        front /= nf;
        rear /= nr;
        _wheelbase = Math.Max(1.5f, MathF.Abs(rear - front));
        _rearAxle = rear;
    }

    // ----- driving ----------------------------------------------------------------------------------

    void Drive(GameManager gm)
    {
        var route = _route!;
        var vehicle = gm.vehicleObj!.Transform;
        var body = gm.vehicleObj.GetComponent<Rigidbody>();
        if (_gear is { reverse: true } gear) gear.ChangeGear();

        var forward3 = vehicle.Forward;
        var forward = Flat(forward3);
        var right = Flat(vehicle.Right);
        var speed = body is null ? 0f : Vector3.Dot(body.velocity, forward3);
        var rear = vehicle.TransformPoint(new Vector3(0f, 0f, _rearAxle));
        if (_reversing)
        {
            Reverse(gm, vehicle, forward, right, speed, rear);
            return;
        }
        var at = route.Track(vehicle.Position);
        if (_reverseRoute is not null && at > route.Length - 2.5f && MathF.Abs(speed) < 0.3f)
        {
            _reversing = true;
            return;
        }

        // Pure pursuit from the rear axle towards a point ahead on the route.
        var lookahead = Math.Clamp(5f + 0.6f * MathF.Abs(speed), 7f, 16f);
        var aim = route.PointAt(at + lookahead) - new Vector2(rear.X, rear.Z);
        var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, forward));
        var steerDegrees = MathF.Atan(2f * _wheelbase * MathF.Sin(alpha) / Math.Max(aim.Length(), 1f)) * 180f / MathF.PI;
        var steer = Math.Clamp(steerDegrees / _maxSteer, -1f, 1f);

        var target = TargetSpeed(gm, route, at, out var stopping);

        if (Time.time < _backUpUntil)
        {
            Steer(gm, -steer);
            Pedals(gas: false, brake: true);
            return;
        }
        Steer(gm, steer);

        if (stopping && target < 0.05f) HoldStill(speed);
        else if (speed < target - 0.4f) Pedals(gas: true, brake: false);
        else if (speed > target + 0.6f) Pedals(gas: false, brake: true);
        else Pedals(gas: false, brake: false);

        WatchForStuck(gm, speed, target, stopping);
    }

    /// <summary>The speed to hold now: the cruise, lowered for the turns ahead, the next stop and the route's end.</summary>
    float TargetSpeed(GameManager gm, RouteTracker route, float at, out bool stopping)
    {
        var target = cruiseSpeed;
        for (var i = 1; i < route.Count - 1; i++)
        {
            var ahead = route.At(i) - at;
            if (ahead < -5f || ahead > 60f) continue;
            var corner = MathF.Sqrt(lateralAcceleration * route.Radius(i));
            target = Math.Min(target, MathF.Sqrt(corner * corner + 2f * braking * Math.Max(0f, ahead)));
        }

        // At a bay to back into it pulls up at the route's end; otherwise it creeps on past the end until the level is won.
        var stopAt = _reverseRoute is null ? route.Length + 3f : route.Length;
        var parked = gm.carController is { isParked: true };
        if (parked)
        {
            foreach (var stop in _stops)
            {
                if (!Inside(gm, stop)) continue;
                // The bar filled here; the passengers are still boarding: the bus waits with its door open.
                stop.Done = true;
                stopping = true;
                return 0f;
            }
        }
        foreach (var stop in _stops)
        {
            if (stop.Done || !stop.Volume.SceneObject.ActiveInHierarchy || stop.At < at - stop.HalfLength) continue;
            // With passengers still taking their seats, the bay would not count the stop: wait short of it.
            stopAt = parked ? stop.At - stop.HalfLength - 9f : stop.At;
            break;
        }
        var left = stopAt - at;
        stopping = left < 25f;
        var arrive = left < 0.6f ? 0f : MathF.Sqrt(2f * braking * 0.8f * Math.Max(0f, left - 0.5f));
        return Math.Min(target, arrive);
    }

    /// <summary>The reverse route's object below the level's object.</summary>
    public const string ReverseRouteName = "ReverseRoute";

    /// <summary>
    /// Backs along the reverse route: pure pursuit of a point 5 m behind the rear axle on the route (backing, the
    /// tail goes the way the wheel is turned), at <see cref="reverseSpeed"/> easing to a crawl at the route's
    /// end and on past it until the level is won.
    /// </summary>
    void Reverse(GameManager gm, Transform vehicle, Vector2 forward, Vector2 right, float speed, Vector3 rear)
    {
        var path = _reverseRoute!;
        var at = path.Track(vehicle.Position);
        var aim = path.PointAt(at + MathF.Abs(_rearAxle) + 5f) - new Vector2(rear.X, rear.Z);
        var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, -forward));
        var steerDegrees = MathF.Atan(2f * _wheelbase * MathF.Sin(alpha) / Math.Max(aim.Length(), 1f)) * 180f / MathF.PI;
        Steer(gm, Math.Clamp(steerDegrees / _maxSteer, -1f, 1f));

        var backing = -speed;
        var left = path.Length - at;
        var target = Math.Clamp(0.6f + 0.4f * left, 0.6f, reverseSpeed);
        if (backing < target - 0.3f) Pedals(gas: false, brake: true);
        else if (backing > target + 0.4f) Pedals(gas: true, brake: false);
        else Pedals(gas: false, brake: false);
    }

    static bool Inside(GameManager gm, Stop stop) => stop.Covers(gm.vehicleObj!.Transform.Position);

    /// <summary>A volume's box in the world, whether or not it is active (inactive colliders have no bounds).</summary>
    static (Vector3 Centre, Vector3 Half, Quaternion Rotation) Box(Collider volume)
    {
        var t = volume.Transform;
        if (volume is BoxCollider box) return (t.TransformPoint(box.center), Vector3.Abs(box.size * t.LossyScale) / 2f, t.Rotation);
        var b = volume.bounds;
        return (b.center, b.extents, Quaternion.Identity);
    }

    void MarkStopDone()
    {
        if (_level is not { vehicleObj: not null } gm) return;
        foreach (var stop in _stops)
            if (!stop.Done && Inside(gm, stop)) stop.Done = true;
    }

    void HoldStill(float speed)
    {
        if (speed > 0.25f) Pedals(gas: false, brake: true);
        else if (speed < -0.25f) Pedals(gas: true, brake: false);
        else Pedals(gas: false, brake: false);
    }

    void WatchForStuck(GameManager gm, float speed, float target, bool stopping)
    {
        if (stopping || target < 1f || MathF.Abs(speed) > StuckSpeed)
        {
            _stuckFor = 0f;
            return;
        }
        _stuckFor += Time.deltaTime;
        if (_stuckFor < StuckSeconds) return;
        _stuckFor = 0f;
        if (++_tries > TriesBeforeReset)
        {
            _tries = 0;
            gm.ResetCar();
            return;
        }
        _backUpUntil = Time.time + BackUpSeconds;
    }

    // ----- the controls -----------------------------------------------------------------------------

    void Pedals(bool gas, bool brake)
    {
        if (_gas is not null && _brake is not null)
        {
            if (_brake.held && !brake) _brake.held = false;
            if (_gas.held && !gas) _gas.held = false;
            if (gas && !_gas.held) _gas.held = true;
            if (brake && !_brake.held) _brake.held = true;
            return;
        }
        if (_level?.offroadCarController is { } car) car.raceInput = gas ? 1f : brake ? -1f : 0f;
    }

    void Steer(GameManager gm, float value)
    {
        if (!float.IsNaN(_lastSteer) && MathF.Abs(value - _lastSteer) < SteerQuantum && !(value == 0f && _lastSteer != 0f)) return;
        _lastSteer = value;
        if (gm.vehicleInputManager is { IsDestroyed: false } input) input.turnInput(value);
        else if (gm.offroadCarController is { } car) car.turnInput = value;
    }

    void Release()
    {
        if (_level is null || _level.IsDestroyed) return;
        Pedals(gas: false, brake: false);
        if (_lastSteer is not 0f && !float.IsNaN(_lastSteer)) Steer(_level, 0f);
    }

    static void Press(Button? button)
    {
        if (button is { IsDestroyed: false } b && b.IsInteractable()) b.Click();
    }

    int Coins() => DatabaseManager.instance?.coins ?? 0;

    static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        var length = f.Length();
        return length > 1e-5f ? f / length : new Vector2(0f, -1f);
    }
}
