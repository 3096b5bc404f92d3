namespace Ridgehaul.Engine;

/// <summary>A network status set by its owner (tests, or a game whose server runs on this machine).</summary>
public sealed class ManualNetworkStatus(bool reachable = true) : INetworkStatus
{
    volatile bool _reachable = reachable;

    public bool IsReachable
    {
        get => _reachable;
        set => _reachable = value;
    }
}
