using System.Collections.Concurrent;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Threading;

/// <summary>
/// Queues actions from any thread and runs them on the game's main thread, once a frame, in the order they
/// were queued. One per runtime (<see cref="Current"/>).
/// </summary>
public sealed class MainThreadDispatcher : RuntimeService
{
    static MainThreadDispatcher? _latest;

    readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>The dispatcher of the running game; created on first use (from any thread).</summary>
    public static MainThreadDispatcher Current
    {
        get
        {
            var runtime = Runtime.Current;
            var latest = Volatile.Read(ref _latest);
            if (latest is not null && (runtime is null || latest.Runtime == runtime)) return latest;
            var created = (runtime ?? Runtime.RequireCurrent()).Service<MainThreadDispatcher>();
            Volatile.Write(ref _latest, created);
            return created;
        }
    }

    /// <summary>Queues an action (any thread). Actions queued while the queue runs wait for the next frame.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Whether the calling thread is the game's main thread.</summary>
    public static bool IsMainThread => Runtime.Current is { } runtime && Environment.CurrentManagedThreadId == runtime.MainThreadId;

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    protected override void AfterInput()
    {
        if (_queue.IsEmpty) return;
        // Only what was queued before the drain began: an action that queues another leaves it for the next frame.
        for (var left = _queue.Count; left > 0 && _queue.TryDequeue(out var action); left--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"A queued main-thread action failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public override void Dispose()
    {
        _queue.Clear();
        Interlocked.CompareExchange(ref _latest, null, this);
    }
}
