using System.Net.NetworkInformation;

namespace Ridgehaul.Engine;

/// <summary>
/// The machine's network: reachable while any interface other than loopback is up. The answer is cached
/// and worked out again on the thread pool when the system reports an address or availability change, so
/// reading it never waits on the operating system.
/// </summary>
public sealed class SystemNetworkStatus : INetworkStatus, IDisposable
{
    static readonly Lazy<SystemNetworkStatus> LazyShared = new(() => new SystemNetworkStatus());

    volatile bool _reachable;
    int _refreshing;
    int _disposed;

    /// <summary>The one the runtime uses by default (one set of system event handlers per process).</summary>
    public static SystemNetworkStatus Shared => LazyShared.Value;

    public SystemNetworkStatus()
    {
        _reachable = Probe();
        NetworkChange.NetworkAddressChanged += OnChanged;
        NetworkChange.NetworkAvailabilityChanged += OnAvailability;
    }

    public bool IsReachable => _reachable;

    void OnChanged(object? sender, EventArgs e) => Refresh();
    void OnAvailability(object? sender, NetworkAvailabilityEventArgs e) => Refresh();

    void Refresh()
    {
        if (Interlocked.Exchange(ref _refreshing, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // Cleared first, so a change reported while probing queues another probe.
            Volatile.Write(ref _refreshing, 0);
            _reachable = Probe();
        }, null);
    }

    static bool Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        NetworkChange.NetworkAddressChanged -= OnChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailability;
    }
}
