using System.Diagnostics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// Times the drawing passes of a frame into the render world's <see cref="RenderPassTimes"/> when a benchmark
/// set one: at each mark Raylib's batch is drawn out and the driver finished, and the time since the last
/// mark goes to the pass just ended, with the meshes and triangles it drew. Without one it does nothing.
/// </summary>
sealed class PassClock
{
    RenderPassTimes? _times;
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
        _times.Add(pass, Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds, _draws, _triangles);
        _start = now;
        _draws = 0;
        _triangles = 0;
    }

    public void EndFrame()
    {
        _times?.EndFrame();
        _times = null;
    }
}
