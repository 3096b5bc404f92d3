/*
 * Keeps scheduled calls in a growing array whose first _count slots are in use. Add appends an
 * entry, and Run, meant for once a frame, invokes those that are due in the order they were added.
 * Cancelling only marks an entry, so indexes stay valid while Run is looping, and Compact removes
 * the marked ones after the loop. Run does not check the owner's state, so a repeating call goes
 * on until CancelAll marks it.
 */
namespace Ridgehaul.Engine;

/// <summary>
/// Actions scheduled some seconds of game time ahead, once or repeating, owned by a behaviour.
/// They run after Update, never inside the call that scheduled them, and end with their owner's destruction.
/// </summary>
sealed class DelayedCalls
{
    struct Entry
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public float Interval;
        public long AddedFrame;
        public bool Cancelled;
    }

    readonly Runtime _runtime;
    Entry[] _entries = new Entry[16];
    int _count;
    bool _dirty;

    public DelayedCalls(Runtime runtime) => _runtime = runtime;

    public void Add(Behaviour owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed || owner.Destroying) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry
        {
            Owner = owner,
            Action = action,
            Due = _runtime.Clock.GameTime + Math.Max(0f, delay),
            Interval = interval,
            AddedFrame = _runtime.Clock.FrameCount,
        };
    }

    public void CancelAll(Behaviour owner)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Owner != owner) continue;
            _entries[i].Cancelled = true;
            _dirty = true;
        }
    }

    public bool HasAny(Behaviour owner)
    {
        for (var i = 0; i < _count; i++)
            if (_entries[i].Owner == owner && !_entries[i].Cancelled) return true;
        return false;
    }

    public void Run()
    {
        var clock = _runtime.Clock;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            // An entry added on frame 7 with no delay runs on frame 8 at the earliest, even if it
            // was added before this frame's Run.
            if (e.Cancelled || e.AddedFrame >= clock.FrameCount || e.Due > clock.GameTime + Clock.TimeTolerance) continue;
            // With an interval of 0.5 and a due time of 10, running at 10.02 gives 10.5, but
            // running at 12 gives 12.000001, dropping the missed calls. Zero or less means once.
            if (e.Interval > 0f)
            {
                // At most once a frame, and never catching up on a backlog.
                e.Due = Math.Max(e.Due + e.Interval, clock.GameTime + 1e-6);
            }
            else
            {
                e.Cancelled = true;
                _dirty = true;
            }
            // The action may call Add, which can replace the array and leave e pointing into the
            // old one, so the entry is updated and its fields copied out before the call.
            var owner = e.Owner;
            var action = e.Action;
            try { action(); }
            catch (Exception ex) { Lifecycle.Report(ex, owner, "delayed call"); }
        }
        if (_dirty) Compact();
    }

    void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_entries[read].Cancelled) continue;
            _entries[write++] = _entries[read];
        }
        // Clears the freed tail so that removed owners and actions are not kept alive.
        Array.Clear(_entries, write, _count - write);
        _count = write;
        _dirty = false;
    }
}
