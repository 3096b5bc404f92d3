/*
 * Sends one ICMP echo per call and turns unsuccessful replies and the caught exceptions alike into
 * null, which Ping.time reports as -1.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace Ridgehaul.Engine;

/// <summary>The operating system's ICMP echo.</summary>
public sealed class SystemPinger : IPinger
{
    public async Task<long?> Echo(IPAddress address, TimeSpan timeout)
    {
        try
        {
            // Qualified in full because plain Ping means the engine's own class in this namespace.
            using var ping = new System.Net.NetworkInformation.Ping();
            var reply = await ping.SendPingAsync(address, timeout).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            return null;
        }
    }
}
