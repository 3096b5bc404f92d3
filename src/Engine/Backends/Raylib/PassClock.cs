using System.Diagnostics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// Times the drawing passes of a frame into the render world's <see cref="RenderPassTimes"/> when a benchmark
/// set one: at each mark Raylib's batch is drawn out and the driver finished, and the time since the last
/// mark goes to the pass just ended, with the meshes and triangles it drew and the processor time of the
/// window thread (this program and the driver's work on that thread, not the driver's own threads).
/// Without one it does nothing.
/// </summary>
sealed unsafe class PassClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, TimeSpec* time);

    const int ThreadCpuClock = 3;
    static bool _noThreadClock = !OperatingSystem.IsLinux();

    /// <summary>Processor time of the calling thread in milliseconds (0 where it cannot be read).</summary>
    static double ThreadMilliseconds()
    {
        if (_noThreadClock) return 0;
        try
        {
            TimeSpec t;
            if (ClockGetTime(ThreadCpuClock, &t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _noThreadClock = true;
        return 0;
    }

    RenderPassTimes? _times;
    double _thread;
    long _start;
    int _draws;
    long _triangles;

    public bool On => _times is not null;

    public void BeginFrame(RenderPassTimes? times)
    {
        _times = times;
        if (times is null) return;
        Native.Finish();
        _start = Stopwatch.GetTimestamp();
        _thread = ThreadMilliseconds();
        _draws = 0;
        _triangles = 0;
    }

    public void Drew(int triangles)
    {
        _draws++;
        _triangles += triangles;
    }

    /// <summary>Ends the pass just drawn: call only between Raylib batch draws (no Begin open).</summary>
    public void Mark(string pass)
    {
        if (_times is null) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Native.Finish();
        var now = Stopwatch.GetTimestamp();
        var thread = ThreadMilliseconds();
        _times.Add(pass, Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds, thread - _thread, _draws, _triangles);
        _start = now;
        _thread = thread;
        _draws = 0;
        _triangles = 0;
    }

    public void EndFrame()
    {
        _times?.EndFrame();
        _times = null;
    }
}
