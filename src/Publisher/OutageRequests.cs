namespace Ridgehaul.Publisher;

/// <summary>
/// Outages asked for through the admin route: the server stops listening for a number of seconds and then
/// listens again on the same address, so a game sees its server go away and come back.
/// </summary>
public sealed class OutageRequests
{
    public const int MaxSeconds = 300;

    readonly object _gate = new();
    TaskCompletionSource<int> _next = NewSource();

    /// <summary>Completes with the length of the next outage asked for.</summary>
    public Task<int> Next
    {
        get
        {
            lock (_gate) return _next.Task;
        }
    }

    /// <summary>Asks for an outage of 1 to <see cref="MaxSeconds"/> seconds; false when one is already pending or the length is out of range.</summary>
    public bool TryRequest(int seconds)
    {
        if (seconds is < 1 or > MaxSeconds) return false;
        lock (_gate) return _next.TrySetResult(seconds);
    }

    /// <summary>The server has taken the pending outage and is listening again: the next one may be asked for.</summary>
    public void Taken()
    {
        lock (_gate)
        {
            if (_next.Task.IsCompleted) _next = NewSource();
        }
    }

    static TaskCompletionSource<int> NewSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
