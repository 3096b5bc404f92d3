/*
 * Checks how web requests end: their result, status code, error text and body, for HTTP answers,
 * broken connections, refused addresses, cancellation and files on disk. The test framework builds
 * a new instance for each case, so each gets its own FaultServer, closed again by Dispose. Get and
 * Post start the request themselves; the asynchronous tests mostly pass it to Finished, which
 * awaits its end, and then inspect it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// A guard for the tests themselves, longer than the 5 second timeouts below, so a request that
    /// fails to end breaks the test instead of hanging the run.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    readonly FaultServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Hands back the same request, so the caller can create, await and own it in one using
    /// statement. isDone must already be true when Completion ends.
    /// </summary>
    static async Task<WebRequest> Finished(WebRequest request)
    {
        await request.Completion.WaitAsync(Wait);
        Assert.True(request.isDone);
        return request;
    }

    /// <summary>
    /// The body of /ok is 21 bytes, so limits of 21 and 20 show that a body of exactly the limit
    /// passes and one byte more fails. /moved ends as a 302 because the redirect is not followed.
    /// The code tells how far a failure got: /drip times out after its head arrived and keeps 200,
    /// while /reset dies before any head and has 0.
    /// </summary>
    [Theory]
    [InlineData(5000, "/ok", 1 << 20, WebResult.Success, 200, "")]
    [InlineData(5000, "/ok", 21, WebResult.Success, 200, "")]
    [InlineData(5000, "/ok", 20, WebResult.DataProcessingError, 200, "body larger than 20 bytes")]
    [InlineData(5000, "/fail", 1 << 20, WebResult.ProtocolError, 500, "HTTP 500")]
    [InlineData(5000, "/moved", 1 << 20, WebResult.ProtocolError, 302, "HTTP 302")]
    [InlineData(5000, "/huge", 1000, WebResult.DataProcessingError, 200, "body larger than 1000 bytes")]
    [InlineData(5000, "/huge-unsized", 1000, WebResult.DataProcessingError, 200, "body larger than 1000 bytes")]
    [InlineData(5000, "/short", 1 << 20, WebResult.DataProcessingError, 200, "cut short")]
    [InlineData(300, "/drip", 1 << 20, WebResult.ConnectionError, 200, "timed out")]
    [InlineData(5000, "/reset", 1 << 20, WebResult.ConnectionError, 0, "could not reach the server")]
    public async Task A_get_ends_as_the_server_behaves(int timeoutMs, string path, int maxBody, WebResult expected, long code, string error)
    {
        var started = DateTime.UtcNow;
        using var request = await Finished(WebRequest.Get(_server.Url(path),
            new WebRequestOptions { Timeout = TimeSpan.FromMilliseconds(timeoutMs), MaxBodyBytes = maxBody }));

        Assert.Equal(expected, request.result);
        Assert.Equal(code, request.responseCode);
        Assert.Contains(error, request.error);
        // The 300 ms drip must therefore end within 2.3 seconds, although the server would go on
        // for 50.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromMilliseconds(timeoutMs) + TimeSpan.FromSeconds(2), "a bounded request must end near its timeout");
        // The body never leaks into the error text, and only answers keep one.
        Assert.DoesNotContain("hello", request.error);
        Assert.DoesNotContain("broke", request.error);
        // A 500 keeps its body for the caller to read; oversized, truncated and failed transfers
        // must leave no partial data. The 302 row matches none of these branches.
        if (expected == WebResult.Success) Assert.Equal("hello from the server", request.text);
        else if (expected == WebResult.ProtocolError && code == 500) Assert.Equal("it broke", request.text);
        else if (expected != WebResult.ProtocolError) Assert.Empty(request.data);
    }

    [Fact]
    public async Task A_closed_port_is_a_connection_error()
    {
        // Borrows a free port from the system and releases it, which leaves a port number with no
        // listener behind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = await Finished(WebRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.Equal(WebResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
        Assert.Contains("ConnectionRefused", request.error);
    }

    /// <summary>
    /// Nothing is awaited here: the address is refused inside Get, so the request is already
    /// complete when it returns. A bare path is refused too, though a file address is accepted
    /// further down.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("market://details?id=x")]
    [InlineData("not an address")]
    [InlineData("/etc/hostname")]
    public void Other_schemes_fail_at_once(string url)
    {
        using var request = WebRequest.Get(url);

        Assert.True(request.isDone);
        Assert.True(request.Completion.IsCompleted);
        Assert.Equal(WebResult.ConnectionError, request.result);
        Assert.Equal("unsupported address", request.error);
    }

    [Fact]
    public async Task A_post_sends_its_body_and_content_type_without_waiting_for_100_continue()
    {
        // The server echoes the content type on the first line and the body after it, so one
        // comparison covers both.
        var body = Encoding.UTF8.GetBytes("{\"level\":3}");

        using var request = await Finished(WebRequest.Post(_server.Url("/echo"), body, "application/json"));

        Assert.Equal(WebResult.Success, request.result);
        Assert.Equal("application/json\n{\"level\":3}", request.text);
        Assert.True(_server.Heads.TryDequeue(out var head));
        Assert.StartsWith("POST /echo ", head[0]);
        // An Expect header would make the client hold back the body for a 100 Continue, which this
        // server does not send.
        Assert.DoesNotContain(head, h => h.StartsWith("Expect:", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Dispose_cancels_a_running_request()
    {
        var request = WebRequest.Get(_server.Url("/hang"), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(30) });
        // Gives the request time to get under way, so that Dispose meets a running one.
        await Task.Delay(100);
        Assert.False(request.isDone);

        request.Dispose();
        // The request's own timeout is 30 seconds, so ending within 3 can only come from Dispose.
        // The result and error stay readable afterwards.
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(3));

        Assert.Equal(WebResult.ConnectionError, request.result);
        Assert.Contains("cancelled", request.error);
    }

    [Fact]
    public async Task A_file_address_reads_the_disk_within_the_same_limit()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("ridgehaul-web-").FullName, "flags.json");
        File.WriteAllText(file, "{\"ads\":true}");
        // Turns the path into a file address with any special characters escaped.
        var url = new Uri(file).AbsoluteUri;

        using var read = await Finished(WebRequest.Get(url));
        // The file holds 12 bytes, over the limit of 5. A missing file, by contrast, counts as a
        // connection error, like a server that cannot be reached.
        using var tooBig = await Finished(WebRequest.Get(url, new WebRequestOptions { MaxBodyBytes = 5 }));
        using var missing = await Finished(WebRequest.Get(url + ".missing"));

        Assert.Equal((WebResult.Success, "{\"ads\":true}"), (read.result, read.text));
        Assert.Equal((WebResult.DataProcessingError, "body larger than 5 bytes"), (tooBig.result, tooBig.error));
        Assert.Equal(WebResult.ConnectionError, missing.result);
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }
}
