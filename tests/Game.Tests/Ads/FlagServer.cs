using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Game.Tests.Ads;

/// <summary>
/// A small HTTP server on 127.0.0.1 that answers every request with the response set now (a body, or raw
/// bytes for broken answers) and keeps the request targets.
/// </summary>
sealed class FlagServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<string> _targets = [];
    byte[] _response = [];

    public FlagServer(string body = "{}")
    {
        Answer(body);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>The flag address as a scene would configure it, ready for the time to be appended.</summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ads/flags.json?t=";

    public IReadOnlyList<string> Targets
    {
        get { lock (_targets) return [.. _targets]; }
    }

    /// <summary>Answers with this body and status from now on.</summary>
    public void Answer(string body, int status = 200)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        Raw(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n").Concat(bytes).ToArray());
    }

    /// <summary>Answers with these bytes from now on, then closes the connection.</summary>
    public void Raw(byte[] response) => Volatile.Write(ref _response, response);

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                var line = head.ToString().Split("\r\n")[0].Split(' ');
                lock (_targets) _targets.Add(line.Length > 1 ? line[1] : "");
                await stream.WriteAsync(Volatile.Read(ref _response), _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
