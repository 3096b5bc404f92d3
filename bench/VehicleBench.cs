using System.Diagnostics;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Bench;

/// <summary>
/// A vehicle template (CityBus unless named) driven by its own components round a 35 m circle at about 10 m/s on
/// rolling terrain (200 m, 101 × 101 samples) among 24 crates and 12 trees, one physics step per frame at
/// 50 frames a second. Reports the median physics step (the world's step, timed inside the frame), the
/// median whole frame (input, the components' FixedUpdate/Update, the step, its callbacks and routines)
/// and the bytes allocated per step once warm.
/// Usage: vehicle [template] [steps].
/// </summary>
static class VehicleBench
{
    public static int Run(string[] args)
    {
        var template = args.Length > 0 ? args[0] : "CityBus";
        var steps = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3_000;
        using var bench = new BenchRuntime(new HeadlessBackend(Clock.FixedStep));
        var runtime = bench.Runtime;
        BuildCourse();
        var vehicle = Resources.Load<Template>("TruckPlayer/" + template)?.Instantiate(new Vector3(-35f, TerrainHeight(-35f, 0f) + 0.05f, 0f), Quaternion.Identity);
        if (vehicle is null)
        {
            Console.Error.WriteLine($"no vehicle template 'TruckPlayer/{template}'");
            return 1;
        }
        var driver = vehicle.GetComponent<OffroadCarController>()!;
        var body = vehicle.GetComponent<Rigidbody>()!;
        var timed = new TimedPhysics(runtime.Physics!);
        runtime.Physics = timed;

        void Drive()
        {
            // Full throttle or none: a part throttle would brake (the controller's ±1 rule).
            driver.raceInput = driver.speed < 10f ? 1f : 0f;
            driver.turnInput = 0.3f;
        }

        // Warm up over a couple of laps, so every part of the course has been met once.
        for (var i = 0; i < 2_000; i++)
        {
            Drive();
            runtime.Frame();
        }

        var frames = new double[steps];
        timed.Samples = new double[steps];
        timed.Count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            Drive();
            var t0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            frames[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var physics = timed.Samples.AsSpan(0, timed.Count).ToArray();
        Console.WriteLine($"vehicle.template: {template}");
        Console.WriteLine($"vehicle.steps: {physics.Length} count");
        Figures.MedianAndP99("vehicle.step_", physics, "us");
        Figures.MedianAndP99("vehicle.frame_", frames, "us");
        Console.WriteLine($"vehicle.allocated_per_step: {allocated / (double)steps:F0} bytes");
        Console.WriteLine($"vehicle.allocated_total: {allocated} bytes");
        Console.WriteLine($"vehicle.speed: {body.velocity.Length():F1} m/s");
        return 0;
    }

    /// <summary>Gentle hills: up to about a metre and a half over tens of metres.</summary>
    static float TerrainHeight(float x, float z) => 0.8f + 0.5f * MathF.Sin(x * 0.05f) + 0.4f * MathF.Cos(z * 0.043f + 1f);

    static void BuildCourse()
    {
        const int samples = 101;
        const float size = 200f, top = 3f;
        var ground = new SceneObject("Terrain");
        ground.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.size = new Vector3(size, top, size);
        terrain.resolution = samples;
        var heights = new float[samples * samples];
        for (var z = 0; z < samples; z++)
            for (var x = 0; x < samples; x++)
                heights[z * samples + x] = TerrainHeight(x * size / (samples - 1) - size / 2f, z * size / (samples - 1) - size / 2f) / top;
        terrain.heights = heights;

        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.Tau / 24f;
            var at = new Vector3(MathF.Cos(angle) * 60f, 0f, MathF.Sin(angle) * 60f);
            var crate = new SceneObject("Crate" + i);
            crate.Transform.Position = at with { Y = TerrainHeight(at.X, at.Z) + 1f };
            crate.AddComponent<BoxCollider>().size = new Vector3(2f);
        }
        for (var i = 0; i < 12; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 12f;
            var at = new Vector3(MathF.Cos(angle) * 14f, 0f, MathF.Sin(angle) * 14f);
            var tree = new SceneObject("Tree" + i);
            tree.Transform.Position = at with { Y = TerrainHeight(at.X, at.Z) + 2f };
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.radius = 0.4f;
            trunk.height = 4f;
        }
    }

    /// <summary>Times each physics step the runtime takes inside its frames.</summary>
    sealed class TimedPhysics(IPhysicsSimulation inner) : IPhysicsSimulation
    {
        public double[] Samples = [];
        public int Count;

        public void Step(float dt)
        {
            var t0 = Stopwatch.GetTimestamp();
            inner.Step(dt);
            if (Count < Samples.Length) Samples[Count++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
    }
}
