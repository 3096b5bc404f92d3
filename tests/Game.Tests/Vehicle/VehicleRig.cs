using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>A vehicle template spawned in a headless game, with what the tests read and set on it.</summary>
sealed class VehicleRig
{
    /// <summary>Every template in vehicle index order, as listed in TruckPlayer/Vehicles.json.</summary>
    public static readonly string[] Templates = ["CityBus", "CargoTruck", "SchoolBus", "LogTruck", "CoachBus", "DumpTruck"];

    public static TheoryData<string> AllTemplates => new(Templates);

    public required Harness Game { get; init; }
    public required SceneObject Root { get; init; }
    public Rigidbody Body => Root.GetComponent<Rigidbody>()!;
    public OffroadCarController Driver => Root.GetComponent<OffroadCarController>()!;
    public M_CarController Gameplay => Root.GetComponent<M_CarController>()!;
    public WheelCollider[] Wheels => [.. Driver.Wheels.Select(w => w.wheelCollider!)];

    /// <summary>Spawns "TruckPlayer/" + name at a pose in a loaded scene.</summary>
    public static VehicleRig Spawn(Harness game, string name, Vector3 position, Quaternion? rotation = null)
    {
        var template = Resources.Load<Template>("TruckPlayer/" + name);
        Assert.NotNull(template);
        var root = template.Instantiate(position, rotation ?? Quaternion.Identity);
        return new VehicleRig { Game = game, Root = root };
    }

    /// <summary>A headless game stepping frames of the given length.</summary>
    public static Harness Open(double frameDelta = 1.0 / 60.0) => new(frameDelta: frameDelta);

    /// <summary>A headless game with one frame per physics step, on a fixture scene.</summary>
    public static Harness Ground(string scene = "VehicleProvingGround")
    {
        var game = Open(Clock.FixedStep);
        game.Load(scene);
        game.Step();
        return game;
    }

    /// <summary>Seconds of game time per frame of <see cref="Game"/>.</summary>
    public float FrameDelta { get; init; } = Clock.FixedStep;

    public void Seconds(float seconds) => Game.Step((int)MathF.Round(seconds / FrameDelta));

    public void Drive(float throttle, float steer = 0f)
    {
        Driver.raceInput = throttle;
        Driver.turnInput = steer;
    }

    public Vector3 Position => Root.Transform.Position;

    /// <summary>Speed along the vehicle's forward (−Z) axis (m/s).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Vector3.Transform(-Vector3.UnitZ, Body.rotation));

    /// <summary>How far the vehicle's up axis leans from vertical, in degrees.</summary>
    public float Tilt => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, Body.rotation).Y, -1f, 1f)) * 180f / MathF.PI;
}
