using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>
/// Raises a network client's events one after another on thread-pool threads, in the order they were
/// queued (so a reward always comes before the hidden event that follows it). A handler that throws is
/// logged and the lane goes on.
/// </summary>
sealed class EventLane(string network)
{
    readonly object _gate = new();
    readonly Queue<Action> _queue = new();
    bool _running;

    public void Raise(Action raise)
    {
        lock (_gate)
        {
            _queue.Enqueue(raise);
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static lane => lane.Drain(), this, preferLocal: false);
    }

    void Drain()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    return;
                }
                next = _queue.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Log.Error($"A {network} event handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
