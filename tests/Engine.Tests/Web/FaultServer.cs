/*
 * Speaks raw HTTP over a loopback socket, so that tests can provoke exact network failures. The
 * constructor starts listening and launches the accept loop, which hands each client to an
 * unawaited Serve task, so a slow or hanging path does not hold up other connections. Serve reads
 * one request, records its head, acts on the path and closes the connection. A shared cancellation
 * source, raised by Dispose, ends the accept loop, the drip and the hang.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Engine.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with one misbehaviour per path: a plain answer, a server error,
/// a body dripped slowly, a body too big, a body cut short, a reset connection, an echo and a hang.
/// Every request's head is kept for the tests to read.
/// </summary>
public sealed class FaultServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not clash. The
    /// real number is known once Start has run, which the constructor sees to.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();

    public FaultServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The head lines of every request received, newest last.</summary>
    public ConcurrentQueue<IReadOnlyList<string>> Heads { get; } = new();

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Both the cancelled token and the stopped listener surface here as exceptions, which
            // is how Dispose ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        // The connection closes when the method returns, whatever the case did. /short and
        // /huge-unsized depend on that close to end their bodies.
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            var (head, body) = await ReadRequest(stream);
            // Recorded before the answer goes out, so a test that has its response is sure to find
            // the head here.
            Heads.Enqueue(head);
            var path = head[0].Split(' ')[1];
            switch (path)
            {
                case "/ok": await Answer(stream, "200 OK", "hello from the server"u8.ToArray()); break;
                case "/fail": await Answer(stream, "500 Internal Server Error", "it broke"u8.ToArray()); break;
                case "/moved": await Answer(stream, "302 Found", [], "Location: /ok\r\n"); break;
                case "/echo":
                    // Index 13 is just past "Content-Type:". The echo is that value, a newline,
                    // then the request body.
                    var type = head.FirstOrDefault(h => h.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))?[13..].Trim() ?? "";
                    await Answer(stream, "200 OK", [.. Encoding.UTF8.GetBytes(type + "\n"), .. body]);
                    break;
                case "/drip":
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n");
                    // The head goes out at once, but 1000 bytes at 50 ms each take at least 50
                    // seconds, so a client with a short timeout has its status and only part of
                    // the body.
                    for (var i = 0; i < 1000 && !_stop.IsCancellationRequested; i++)
                    {
                        await stream.WriteAsync("x"u8.ToArray());
                        await Task.Delay(50);
                    }
                    break;
                case "/huge":
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 50000000\r\n\r\n");
                    await Flood(stream);
                    break;
                case "/huge-unsized":
                    // With no length given, the body ends only when the connection closes, so a
                    // client has to count bytes to notice that it is too big.
                    await Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                    await Flood(stream);
                    break;
                case "/short":
                    // Promises 100 bytes, sends 20 and closes.
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nonly twenty bytes...");
                    break;
                case "/reset":
                    // Lingering for zero seconds makes the close send a reset instead of an
                    // orderly end, before any byte of an answer.
                    client.LingerState = new LingerOption(true, 0);
                    break;
                case "/hang":
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                default: await Answer(stream, "404 Not Found", []); break;
            }
        }
        catch (Exception) { /* the client went away: that is what most of these cases are about */ }
    }

    static async Task Flood(NetworkStream stream)
    {
        var chunk = new byte[64 * 1024];
        for (var sent = 0; sent < 50_000_000; sent += chunk.Length) await stream.WriteAsync(chunk);
    }

    static async Task Answer(NetworkStream stream, string status, byte[] body, string extraHeaders = "")
    {
        // The blank line that ends the head follows extraHeaders directly, so each extra header
        // must bring its own line break.
        await Write(stream, $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n");
        await stream.WriteAsync(body);
    }

    static Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    static async Task<(List<string> Head, byte[] Body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly after the blank line, leaving the body unread
        // in the stream.
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the head ended");
            buffer.Add(one[0]);
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries).ToList();
        // Without a Content-Length the body counts as empty, and reading zero bytes returns at
        // once.
        var length = head.FirstOrDefault(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) is { } line
            ? int.Parse(line[15..].Trim())
            : 0;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return (head, body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
