using System.Net;

namespace Ridgehaul.Engine;

/// <summary>
/// One echo request to an IPv4 or IPv6 address, sent in the background through the running game's
/// <see cref="Runtime.Pinger"/> and polled from the main thread: <see cref="isDone"/> once an answer came
/// back or none will (an address that is not one, or no answer within the engine's 5 s); <see cref="time"/>
/// is the round trip in milliseconds, or -1 without an answer.
/// </summary>
public sealed class Ping
{
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(5);

    readonly Task<long?> _echo;

    public Ping(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        ip = address;
        _echo = IPAddress.TryParse(address, out var parsed)
            ? Runtime.RequireCurrent().Pinger.Echo(parsed, GiveUpAfter)
            : Task.FromResult<long?>(null);
    }

    public string ip { get; }

    public bool isDone => _echo.IsCompleted;

    public int time => _echo.IsCompletedSuccessfully && _echo.Result is long ms ? (int)Math.Min(ms, int.MaxValue) : -1;
}
