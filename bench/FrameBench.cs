using System.Diagnostics;
using Ridgehaul.Engine;

namespace Ridgehaul.Bench;

/// <summary>
/// Engine overhead of one headless frame with 10,000 behaviours whose callbacks do nothing, and the bytes
/// the frame allocates once warm.
/// </summary>
static class FrameBench
{
    sealed class Empty : Behaviour
    {
        protected internal override void Update() { }
        protected internal override void LateUpdate() { }
        protected internal override void FixedUpdate() { }
    }

    const double WarmupSeconds = 3.0;

    public static int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        using var bench = new BenchRuntime(new HeadlessBackend(1.0 / 60.0));
        var runtime = bench.Runtime;
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("B" + i);
            obj.AddComponent<Empty>();
        }
        // Warm up by time, not by a frame count: the JIT compiles the hot loops again, optimised, only after they
        // have run a while (and a quiet spell of no new compilations). 300 frames took 30 ms, so the frames were
        // timed half in unoptimised code; three seconds reach the optimised code on a busy machine too.
        var warm = Stopwatch.StartNew();
        var warmFrames = 0;
        while (warm.Elapsed.TotalSeconds < WarmupSeconds || warmFrames < 300)
        {
            runtime.Frame();
            warmFrames++;
        }

        const int frames = 2_000;
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame.behaviours: {count} count");
        Console.WriteLine($"frame.warmup: {warmFrames} frames in {warm.Elapsed.TotalSeconds:F1} s");
        Figures.MedianAndP99("frame.", samples, "us");
        Console.WriteLine($"frame.allocated_per_frame: {allocated / (double)frames:F1} bytes");
        return 0;
    }
}
