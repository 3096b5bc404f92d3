using System.Net;

namespace Ridgehaul.Engine;

/// <summary>Sends one echo request; answers the round trip in milliseconds, or null when none came back in time.</summary>
public interface IPinger
{
    Task<long?> Echo(IPAddress address, TimeSpan timeout);
}
