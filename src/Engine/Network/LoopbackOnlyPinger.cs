using System.Net;

namespace Ridgehaul.Engine;

/// <summary>
/// Pings addresses of this machine only (127.0.0.0/8, ::1); any other address gets no answer and nothing
/// is sent. The pinger of windowless runs (checks, tests, CI), which must not reach outside the machine.
/// </summary>
public sealed class LoopbackOnlyPinger(IPinger? inner = null) : IPinger
{
    readonly IPinger _inner = inner ?? new SystemPinger();

    public Task<long?> Echo(IPAddress address, TimeSpan timeout) =>
        IPAddress.IsLoopback(address) ? _inner.Echo(address, timeout) : Task.FromResult<long?>(null);
}
