namespace Ridgehaul.Engine;

/// <summary>
/// Where a drawn frame's time goes, pass by pass, for benchmarks. While one is set on
/// <see cref="RenderWorld.PassTimes"/> the window backend waits for the graphics driver to finish each pass
/// before timing the next (which itself slows the frame down: the figures are shares, not a frame rate),
/// and counts the mesh draws and triangles each pass sends.
/// </summary>
public sealed class RenderPassTimes
{
    readonly List<RenderPassTime> _passes = [];

    /// <summary>Frames timed since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The passes in the order they were first seen, with their totals.</summary>
    public IReadOnlyList<RenderPassTime> Passes => _passes;

    public void Reset()
    {
        _passes.Clear();
        Frames = 0;
    }

    internal void EndFrame() => Frames++;

    internal void Add(string pass, double milliseconds, double threadMilliseconds, int draws, long triangles)
    {
        for (var i = 0; i < _passes.Count; i++)
        {
            if (!ReferenceEquals(_passes[i].Name, pass) && _passes[i].Name != pass) continue;
            var p = _passes[i];
            _passes[i] = p with
            {
                Milliseconds = p.Milliseconds + milliseconds, ThreadMilliseconds = p.ThreadMilliseconds + threadMilliseconds,
                Draws = p.Draws + draws, Triangles = p.Triangles + triangles,
            };
            return;
        }
        _passes.Add(new RenderPassTime(pass, milliseconds, threadMilliseconds, draws, triangles));
    }
}

/// <summary>
/// A pass's totals over the frames timed: wall time, processor time of the drawing thread (the driver's
/// share on it included, its own threads not), mesh draws and triangles sent.
/// </summary>
public readonly record struct RenderPassTime(string Name, double Milliseconds, double ThreadMilliseconds, int Draws, long Triangles);
