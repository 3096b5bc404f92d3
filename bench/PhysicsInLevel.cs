using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Bench;

/// <summary>
/// The physics step inside a real level, headless, while the autopilot drives: every engine step of the level's
/// physics world is timed (PhysicsWorld.Step alone, as in the yard), and after it the same level in Jitter2 alone
/// (<see cref="RawLevel"/>, made from the level's own bodies and shapes when the driving starts, given the engine
/// wheels' torques and steering of that step) is stepped and timed, so the two share the machine's moments.
/// </summary>
static class PhysicsInLevel
{
    sealed class Timed(PhysicsWorld world, RawLevel raw, IReadOnlyList<WheelCollider> wheels, int warm, double[] engine, double[] baseline) : IPhysicsSimulation
    {
        public int Count { get; private set; }
        int _seen;

        public void Step(float dt)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            var engineUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            raw.Drive(wheels);
            t0 = Stopwatch.GetTimestamp();
            raw.Step(dt);
            var rawUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (_seen++ < warm || Count == engine.Length) return;
            engine[Count] = engineUs;
            baseline[Count++] = rawUs;
        }
    }

    public static int Run(int mode, int level, int steps)
    {
        PublisherAddress.Offline = true;
        using var bench = new BenchRuntime(new HeadlessBackend());
        var runtime = bench.Runtime;
        Log.ConsoleShowsInfo = false;
        runtime.Scenes.Load("Boot");
        runtime.Step(3);
        var gm = new LevelPlayer(runtime).StartDriving(mode, level);
        if (gm?.vehicleObj?.GetComponent<Rigidbody>() is not { Body: { } body } || runtime.Physics is not PhysicsWorld world)
        {
            Console.Error.WriteLine($"physics: {mode}:{level} never got to driving");
            return 1;
        }
        var wheels = gm.vehicleObj.GetComponentsInChildren<WheelCollider>();
        using var raw = new RawLevel(world.Jitter, body, wheels);
        // A warm-up of 300 steps (optimised code, the broad phase settled), then the steps measured, or as many as
        // the level lasts.
        var engine = new double[steps];
        var baseline = new double[steps];
        var timed = new Timed(world, raw, wheels, 300, engine, baseline);
        runtime.Physics = timed;
        for (var i = 0; i < (steps + 300) * 2 && timed.Count < steps && gm is { IsDestroyed: false, isGameOver: false }; i++) runtime.Frame();
        runtime.Physics = world;
        if (timed.Count < 100)
        {
            Console.Error.WriteLine($"physics: {mode}:{level} ended after {timed.Count} measured steps");
            return 1;
        }
        var e = engine.AsSpan(0, timed.Count).ToArray();
        var r = baseline.AsSpan(0, timed.Count).ToArray();
        Console.WriteLine($"physics.level: {mode}:{level}, {timed.Count} steps, {raw.StaticShapes} fixed shapes");
        Figures.MedianAndP99("physics.level_step_", e, "us");
        Figures.MedianAndP99("physics.level_raw_step_", r, "us");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.level_ratio_to_raw: {e[e.Length / 2] / r[r.Length / 2]:F2} x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.level_vehicle_speed: {body.Velocity.Length():F1} m/s (raw {raw.Velocity.Length():F1} m/s)"));
        return 0;
    }
}
