using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// One vehicle on the test track for the feel walk: the track scene loaded with the named vehicle in the
/// place of its own (camera, minimap, HUD and reset following it), keys held through <see cref="WalkKeys"/>,
/// and what a driver would feel read off the body every frame: speed along the vehicle, heading, yaw rate,
/// sideways pull, and the roll and pitch of the visible body.
/// </summary>
public sealed class FeelRig
{
    public const string Scene = "TestTrack";

    /// <summary>The vehicle the track scene holds.</summary>
    public const string TrackVehicle = "CityBus";

    /// <summary>Where the flat paved pad beside the track starts (the vehicle faces along −z from here).</summary>
    public static readonly Vector3 PadStart = new(90f, 0.05f, 60f);

    readonly Runtime _runtime;
    readonly WalkKeys _keys;

    FeelRig(Runtime runtime, SceneObject vehicle)
    {
        _runtime = runtime;
        _keys = WalkKeys.For(runtime);
        Root = vehicle;
        Body = vehicle.GetComponent<Rigidbody>()!;
        Car = vehicle.GetComponent<OffroadCarController>()!;
        Visual = vehicle.Transform.Find("Body") ?? vehicle.Transform;
    }

    public SceneObject Root { get; }
    public Rigidbody Body { get; }
    public OffroadCarController Car { get; }

    /// <summary>The visible body (it sways on the suspension).</summary>
    public Transform Visual { get; }

    public WalkKeys Keys => _keys;

    /// <summary>Seconds per frame.</summary>
    public float Dt => _runtime.Clock.DeltaTime > 0f ? _runtime.Clock.DeltaTime : 1f / 60f;

    /// <summary>Loads the track with the named vehicle on it; throws <see cref="MenuStepFailed"/> when it cannot.</summary>
    public static FeelRig Load(Runtime runtime, string vehicle)
    {
        WalkKeys.For(runtime).LetGo();
        runtime.Scenes.Load(Scene);
        for (var i = 0; i < 600 && Find.Object(TrackVehicle) is null; i++)
        {
            if (runtime.QuitRequested || runtime.Backend.CloseRequested) throw new MenuStepFailed("the game was closed");
            runtime.Frame();
        }
        var own = Find.Object(TrackVehicle) ?? throw new MenuStepFailed($"the {Scene} scene has no {TrackVehicle}");
        var root = own;
        if (vehicle != TrackVehicle)
        {
            var template = Resources.Load<Template>(Level.GameManager.VehicleResourcesFolder + vehicle)
                           ?? throw new MenuStepFailed($"there is no vehicle template {vehicle}");
            root = SceneObject.Instantiate(template, own.Transform.Position, own.Transform.Rotation);
            root.Name = vehicle;
            Follow(root);
            own.Destroy();
        }
        runtime.Frame();
        return new FeelRig(runtime, root);
    }

    /// <summary>Points the track's camera, minimap and HUD at a vehicle put in place of the track's own.</summary>
    static void Follow(SceneObject vehicle)
    {
        var car = vehicle.GetComponent<OffroadCarController>();
        foreach (var camera in Find.All<VehicleCamera>()) camera.SetTarget(car);
        foreach (var map in Find.All<MiniMapCam>()) map.player = vehicle.Transform;
        foreach (var input in Find.All<VehicleInputManager>()) input.offroadCarController = car;
        foreach (var reset in Find.All<VehicleReset>())
            if (reset.vehicle is not null) reset.vehicle = vehicle.GetComponent<Rigidbody>();
    }

    /// <summary>Puts the vehicle at rest at a place, facing along the heading (degrees, 0 = −z, positive to the left).</summary>
    public void Place(Vector3 at, float heading = 0f)
    {
        _keys.LetGo();
        Frame();
        Body.Teleport(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f), resetVelocity: true);
        Body.WakeUp();
        Seconds(1.5f);
    }

    public void Frame()
    {
        if (_runtime.QuitRequested || _runtime.Backend.CloseRequested) throw new MenuStepFailed("the game was closed");
        _runtime.Frame();
    }

    public void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt) Frame();
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Body.rotation);

    /// <summary>Speed along the vehicle (m/s), negative backing up.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Forward);

    public float SidewaysSpeed => Vector3.Dot(Body.velocity, Vector3.Transform(Vector3.UnitX, Body.rotation));

    /// <summary>Degrees, 0 along −z, positive turned left (counter-clockwise seen from above).</summary>
    public float Heading
    {
        get
        {
            var f = Forward;
            return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>Degrees per second, positive turning left.</summary>
    public float YawRate => Body.angularVelocity.Y * 180f / MathF.PI;

    /// <summary>Sideways pull of the turn in g: forward speed times yaw rate.</summary>
    public float LateralG => MathF.Abs(ForwardSpeed * YawRate * MathF.PI / 180f) / 9.81f;

    /// <summary>How far the visible body leans sideways (degrees, positive right side down).</summary>
    public float Roll => MathF.Asin(Math.Clamp(-Vector3.Transform(Vector3.UnitX, Visual.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>How far the visible body pitches (degrees, positive nose down).</summary>
    public float Pitch => MathF.Asin(Math.Clamp(-Vector3.Transform(-Vector3.UnitZ, Visual.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>The angle between where the vehicle points and where it goes (degrees).</summary>
    public float SlipAngle => Body.velocity.Length() < 1f ? 0f : MathF.Abs(MathF.Atan2(SidewaysSpeed, MathF.Abs(ForwardSpeed))) * 180f / MathF.PI;

    /// <summary>How far the vehicle's up axis is from the world's (degrees).</summary>
    public float Tilt => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, Body.rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Holds W while below the speed and lets go above it (m/s).</summary>
    public void Cruise(float speed)
    {
        if (ForwardSpeed < speed - 0.15f) _keys.Press(Key.W);
        else if (ForwardSpeed > speed + 0.15f) _keys.Release(Key.W);
    }

    public static float Wrap(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
