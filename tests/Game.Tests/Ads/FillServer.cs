/*
 * Gives ad tests a loopback HTTP endpoint whose answers a delegate chooses per request. The
 * constructor starts listening and launches the accept loop, which hands each connection to its
 * own Serve task; that task reads the head, queues the target, asks Reply and writes one response
 * before closing. Reply runs on those tasks, beside the test's own code. Dispose cancels the
 * shared token, which ends the loop and any request held open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that answers every request with what <see cref="Reply"/> says for its
/// path and query (status and body; a null reply hangs until the client gives up). Request targets are kept.
/// </summary>
public sealed class FillServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Base reads the chosen one back from the listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();

    public FillServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public Uri Base => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");

    public Func<string, (int Status, byte[] Body)?> Reply { get; set; } = _ => (404, []);

    /// <summary>The path and query of every request, oldest first.</summary>
    public ConcurrentQueue<string> Targets { get; } = new();

    public static (int, byte[]) Json(int status, string body) => (status, Encoding.UTF8.GetBytes(body));

    async Task AcceptLoop()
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
        var stream = client.GetStream();
        try
        {
            var head = await ReadHead(stream);
            var target = head.Split(' ')[1];
            // Queued before Reply is asked, so a request that is left hanging still shows up in
            // Targets.
            Targets.Enqueue(target);
            if (Reply(target) is not { } reply)
            {
                // Ends only through Dispose's cancellation, as an exception caught below; until
                // then the socket stays open.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var status = reply.Status switch { 200 => "200 OK", 204 => "204 No Content", 500 => "500 Internal Server Error", _ => reply.Status + " Other" };
            var length = reply.Status == 204 ? "" : $"Content-Length: {reply.Body.Length}\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{length}Connection: close\r\n\r\n"));
            await stream.WriteAsync(reply.Body);
        }
        catch (Exception) { /* the client went away */ }
    }

    static async Task<string> ReadHead(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // The count check comes first because buffer[^4] would throw on fewer than four bytes.
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the head ended");
            buffer.Add(one[0]);
        }
        return Encoding.ASCII.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
