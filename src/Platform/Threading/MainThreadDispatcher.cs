using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Threading;

/// <summary>
/// Queues actions from any thread and runs them on the game's main thread, once a frame, in the order they
/// were queued. One per runtime (<see cref="Current"/>).
/// </summary>
public sealed class MainThreadDispatcher : RuntimeService
{
    /// <summary>The dispatcher of the running game; created on first use from the main thread.</summary>
    public static MainThreadDispatcher Current => throw new NotImplementedException();

    /// <summary>Queues an action (any thread). Actions queued while the queue runs wait for the next frame.</summary>
    public void Enqueue(Action action) => throw new NotImplementedException();

    /// <summary>Whether the calling thread is the game's main thread.</summary>
    public static bool IsMainThread => throw new NotImplementedException();
}
