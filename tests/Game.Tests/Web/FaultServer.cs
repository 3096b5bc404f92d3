using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Game.Tests.Web;

/// <summary>
/// One answer of the fault server: a status and body, sent after a delay (<see cref="Timeout.Infinite"/>: never,
/// the connection hangs until the client gives up), and cut short after some bytes when told.
/// </summary>
sealed record Fault(int Status, byte[] Body, int DelayMs = 0, int? CutAfter = null)
{
    public static Fault Ok(byte[] body, int delayMs = 0) => new(200, body, delayMs);
    public static Fault Json(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
    public static Fault Missing => new(404, "not here"u8.ToArray());
    public static Fault Silent => new(200, [], Timeout.Infinite);
}

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 that answers each path with its <see cref="Fault"/>, and any other request
/// with what <see cref="Reply"/> says for its path and query (404 unless told): slow answers, silence, bodies
/// that stop before their declared length, broken pictures. Paths and queries asked for are kept.
/// </summary>
sealed class FaultServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<string, Fault> _answers = new();

    public FaultServer()
    {
        _listener.Start();
        _ = Accept();
    }

    public Uri Base => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");

    public string Url(string path) => new Uri(Base, path).AbsoluteUri;

    /// <summary>The answer to a request no path was given for.</summary>
    public Func<string, Fault> Reply { get; set; } = _ => Fault.Missing;

    public ConcurrentQueue<string> Asked { get; } = new();

    public FaultServer Answer(string path, Fault fault)
    {
        _answers[path] = fault;
        return this;
    }

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            var path = head.ToString().Split(' ')[1];
            Asked.Enqueue(path);
            var fault = _answers.TryGetValue(path, out var f) ? f : Reply(path);
            if (fault.DelayMs != 0) await Task.Delay(fault.DelayMs, _stop.Token);
            var body = fault.CutAfter is { } cut ? fault.Body[..cut] : fault.Body;
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {fault.Status} X\r\nContent-Length: {fault.Body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception) { /* the client went away */ }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
