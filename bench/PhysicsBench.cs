using System.Diagnostics;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// One physics step with a 12 t four-wheeled vehicle circling at about 10 m/s on a 200 m terrain
/// (101 × 101 samples) among 24 static boxes: median time per step and bytes allocated per step once warm.
/// Usage: physics [steps] [M:L]. The step is timed on its own (PhysicsWorld.Step), without the rest of the frame. The same
/// yard in Jitter2 alone (<see cref="RawYard"/>) is stepped in turn with it, and the ratio of the two medians printed;
/// then the same inside a real level (default 2:19) driven by the autopilot (<see cref="PhysicsInLevel"/>).
/// </summary>
static class PhysicsBench
{
    public static int Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3_000;
        using var bench = new BenchRuntime(new HeadlessBackend(Clock.FixedStep));
        var runtime = bench.Runtime;
        runtime.Clock.TimeScale = 0f;
        var world = PhysicsWorld.Of(runtime);
        BuildYard();
        var wheels = BuildVehicle(out var body);
        runtime.Step();

        void Drive()
        {
            var speed = Vector3.Dot(body.velocity, Vector3.Transform(-Vector3.UnitZ, body.rotation));
            for (var i = 0; i < 4; i++)
            {
                wheels[i].motorTorque = i >= 2 && speed < 10f ? 3000f : 0f;
                if (i < 2) wheels[i].steerAngle = 10f;
            }
        }

        using var raw = new RawYard();
        void DriveRaw()
        {
            var speed = Vector3.Dot(raw.Velocity, Vector3.Transform(-Vector3.UnitZ, raw.Rotation));
            raw.Drive(speed < 10f ? 3000f : 0f, 10f);
        }

        // Warm up over a whole lap, so the broad phase has met every part of the track once, and for long
        // enough that both are timed in optimised code.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 1_500 || warm.Elapsed.TotalSeconds < 2.0; i++)
        {
            Drive();
            world.Step(Clock.FixedStep);
            DriveRaw();
            raw.Step(Clock.FixedStep);
        }

        // The two take turns step by step, so a busy moment of the machine falls on both alike.
        var samples = new double[steps];
        var rawSamples = new double[steps];
        long allocated = 0;
        for (var i = 0; i < steps; i++)
        {
            Drive();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Step(Clock.FixedStep);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            DriveRaw();
            t0 = Stopwatch.GetTimestamp();
            raw.Step(Clock.FixedStep);
            rawSamples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Console.WriteLine($"physics.steps: {steps} count");
        Figures.MedianAndP99("physics.step_", samples, "us");
        Figures.MedianAndP99("physics.raw_step_", rawSamples, "us");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"physics.ratio_to_raw: {samples[steps / 2] / rawSamples[steps / 2]:F2} x"));
        Console.WriteLine($"physics.raw_vehicle_speed: {raw.Velocity.Length():F1} m/s");
        Console.WriteLine($"physics.allocated_per_step: {allocated / (double)steps:F0} bytes");
        Console.WriteLine($"physics.allocated_total: {allocated} bytes");
        Console.WriteLine($"physics.vehicle_speed: {body.velocity.Length():F1} m/s");
        bench.Dispose();

        // The same comparison inside a real level.
        var (mode, level) = (2, 19);
        if (args.Length > 1 && !Ridgehaul.Game.Autoplay.AutoplayRunner.TryParseLevel(args[1], out mode, out level))
        {
            Console.Error.WriteLine($"physics: '{args[1]}' is not a level (MODE:LEVEL, like 2:19)");
            return 2;
        }
        return PhysicsInLevel.Run(mode, level, Math.Min(steps, 1_500));
    }

    static void BuildYard()
    {
        var ground = new SceneObject("Terrain");
        ground.Transform.Position = new Vector3(-100f, 0f, -100f);
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.size = new Vector3(200f, 2f, 200f);
        terrain.resolution = 101;
        terrain.heights = new float[101 * 101];
        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.PI * 2f / 24f;
            var box = new SceneObject("Crate" + i);
            box.Transform.Position = new Vector3(MathF.Cos(angle) * 60f, 1f, MathF.Sin(angle) * 60f);
            box.AddComponent<BoxCollider>().size = new Vector3(2f);
        }
    }

    static WheelCollider[] BuildVehicle(out Rigidbody body)
    {
        var root = new SceneObject("Bus");
        root.Transform.Position = new Vector3(0f, 0.7f, 0f);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = new Vector3(0f, 1f, 0f);
        chassis.size = new Vector3(2.4f, 1.6f, 10f);
        body = root.AddComponent<Rigidbody>();
        body.mass = 12_000f;
        body.centerOfMass = new Vector3(0f, 0.2f, 0f);
        body.sleepDisabled = true;
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-1.1f, 0f, -3.5f), new Vector3(1.1f, 0f, -3.5f), new Vector3(-1.1f, 0f, 3.5f), new Vector3(1.1f, 0f, 3.5f) };
        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i);
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = spots[i];
            wheels[i] = w.AddComponent<WheelCollider>();
        }
        for (var axle = 0; axle < 2; axle++)
        {
            var bar = root.AddComponent<AntiRollBar>();
            bar.wheelLeft = wheels[axle * 2];
            bar.wheelRight = wheels[axle * 2 + 1];
        }
        return wheels;
    }
}
