using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The tyres' mud fades of <see cref="OffroadCarController"/>, side by side: each waits one second of game time
/// (resuming no earlier than the frame after it began), then moves the mud amount by its step once a frame for
/// its number of frames, and on the frame after its last step hands the amount to the tyre material. A vehicle
/// in mud starts one per wheel every frame; kept as plain entries rather than as timed routines, hundreds of them
/// running at once cost no allocation and the same frame timing as the routines they stand for. Advanced once a
/// frame after Update (<see cref="Advance"/>); all dropped when their owner is switched off, as its routines are.
/// </summary>
sealed class MudFades
{
    struct Fade
    {
        public double Until;
        public long StartFrame;
        public float Step;
        public int Left;
        public bool Running;
    }

    const double Wait = 1.0;

    // A vehicle in mud keeps about a second and fifty frames' worth of fades a wheel running (some 700 for six
    // wheels at 60 frames a second): room for them from the start, so driving into mud allocates nothing.
    readonly List<Fade> _fades = new(1024);

    /// <summary>Fades not yet finished.</summary>
    public int Count => _fades.Count;

    public void Start(float step, int frames)
    {
        var clock = Runtime.RequireCurrent().Clock;
        _fades.Add(new Fade { Until = clock.GameTime + Wait, StartFrame = clock.FrameCount, Step = step, Left = frames });
    }

    public void Clear() => _fades.Clear();

    /// <summary>Drops the fades that would still add mud (water is washing it off), waiting or running.</summary>
    public void DropRising() => _fades.RemoveAll(IsRising);

    static readonly Predicate<Fade> IsRising = f => f.Step > 0f;

    /// <summary>
    /// One frame of every fade: the amount (alpha) after this frame's steps, in the order the fades began, and
    /// whether any fade ended this frame (the material then takes the amount).
    /// </summary>
    public bool Advance(ref float amount)
    {
        if (_fades.Count == 0) return false;
        var clock = Runtime.RequireCurrent().Clock;
        var ended = false;
        var kept = 0;
        for (var i = 0; i < _fades.Count; i++)
        {
            var f = _fades[i];
            if (!f.Running)
            {
                if (f.StartFrame >= clock.FrameCount || clock.GameTime < f.Until - Clock.TimeTolerance)
                {
                    _fades[kept++] = f;
                    continue;
                }
                f.Running = true;
            }
            if (f.Left > 0)
            {
                amount += f.Step;
                f.Left--;
                _fades[kept++] = f;
            }
            else ended = true;
        }
        _fades.RemoveRange(kept, _fades.Count - kept);
        return ended;
    }
}
