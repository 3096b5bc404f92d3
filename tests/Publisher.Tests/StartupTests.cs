/*
 * Covers the start of the publisher from both sides. Bad addresses and bad config files must make
 * PublisherApp.Build throw PublisherStartupException before there is an app to run, so those tests
 * have nothing to stop. The others start a real server on a port chosen by the system and look at
 * what it leaves outside its answers: the port file and the request log. FixtureRoot supplies the
 * folder, and the config test overwrites one file in it.
 */
using System.Net;

namespace Ridgehaul.Publisher.Tests;

/// <summary>What the server refuses at start, and what it tells the run script.</summary>
public class StartupTests
{
    [Fact]
    public async Task The_port_file_holds_the_bound_address_while_the_server_runs()
    {
        using var root = new FixtureRoot();
        var portFile = Path.Combine(root.Path, "state", "publisher.url");
        // The folder for the port file is made here, before the server is asked to write into it.
        Directory.CreateDirectory(Path.GetDirectoryName(portFile)!);

        var server = await RunningPublisher.Start(root.Path, portFile: portFile);
        string written;
        // The block marks the server's lifetime: inside it the file must exist, and leaving it
        // disposes the server, after which the file must be gone.
        await using (server)
        {
            written = File.ReadAllText(portFile).Trim();
            Assert.Equal(server.BaseUrl, written);
            // The port may not begin with 0, so the pattern fails if the requested port 0 were
            // written in place of the one really bound.
            Assert.Matches(@"^http://127\.0\.0\.1:[1-9][0-9]*$", written);
            using var client = new HttpClient();
            Assert.Equal("ok", await client.GetStringAsync(written + "/health"));
        }
        Assert.False(File.Exists(portFile), "the port file outlived the server");
    }

    /// <summary>
    /// Wildcards and outside addresses are refused, and so are https and an address with no scheme.
    /// In the case with two addresses the first is a loopback one, which shows that one good
    /// address does not carry a bad one through.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:5080")]
    [InlineData("http://192.0.2.20:5080")]   // documentation addresses: refused before anything listens
    [InlineData("http://*:5080")]
    [InlineData("http://+:5080")]
    [InlineData("http://[::]:5080")]
    [InlineData("http://127.0.0.1:0;http://198.51.100.1:0")]
    [InlineData("https://127.0.0.1:5080")]
    [InlineData("127.0.0.1:5080")]
    public void Addresses_off_this_machine_or_not_http_are_refused(string urls)
    {
        var e = Assert.Throws<PublisherStartupException>(() => PublisherApp.Build(new PublisherOptions { Urls = urls, RequestLog = TextWriter.Null }));
        Assert.Contains("'", e.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", false)]
    [InlineData("http://127.0.0.2:5080", false)]
    [InlineData("http://[::1]:5080", false)]
    [InlineData("http://localhost:5080", false)]
    [InlineData("http://0.0.0.0:5080", true)]
    public void Loopback_addresses_and_remote_ones_with_permission_are_taken(string urls, bool allowRemote) =>
        Assert.Equal([urls], ListenAddresses.Parse(urls, allowRemote));

    /// <summary>
    /// Each case gives a file, its whole new text and a piece of the message expected. They cover a
    /// rate of 2, a missing network, a name in the wrong case, a delay given as a number where a
    /// string is wanted, text that is not JSON, a picture that is not there and an unknown format.
    /// </summary>
    [Theory]
    [InlineData("networks.json", """{ "max": { "fillRate": 2, "errorRate": 0, "latencyMs": { "min": 0, "max": 0 } }, "admob": { "fillRate": 1, "errorRate": 0, "latencyMs": { "min": 0, "max": 0 } } }""", "max.fillRate")]
    [InlineData("networks.json", """{ "max": { "fillRate": 1, "errorRate": 0, "latencyMs": { "min": 0, "max": 0 } } }""", "'admob' is missing")]
    [InlineData("networks.json", """{ "max": { "fillrate": 1 } }""", "fillrate")]
    [InlineData("adflags.json", """{ "AdIds": [ { "BundleId": "a", "RewardedAdDelayTime": 30 } ] }""", "AdIds[0].RewardedAdDelayTime")]
    [InlineData("adflags.json", "{ not json", "not JSON")]
    [InlineData("creatives.json", """{ "creatives": [ { "id": "x", "title": "X", "picture": "gone.png", "formats": ["banner"], "size": "320x50", "secondsBeforeClose": 0, "rewardedSeconds": 0 } ] }""", "gone.png")]
    [InlineData("creatives.json", """{ "creatives": [ { "id": "x", "title": "X", "picture": "big.png", "formats": ["video"], "secondsBeforeClose": 0, "rewardedSeconds": 0 } ] }""", "'video'")]
    public void A_bad_config_file_stops_the_start_naming_the_file_and_the_fault(string file, string text, string fault)
    {
        using var root = new FixtureRoot();
        // The other files stay as the fixture has them, so the message must come from this one.
        root.Write(file, text);

        var e = Assert.Throws<PublisherStartupException>(() => PublisherApp.Build(new PublisherOptions { Urls = "http://127.0.0.1:0", Root = root.Path, RequestLog = TextWriter.Null }));

        Assert.Contains(Path.Combine(root.Path, file), e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public async Task Health_answers_ok_and_each_request_is_one_log_line_without_the_body()
    {
        using var root = new FixtureRoot();
        var log = new StringWriter();
        // Built directly and not through RunningPublisher, so that the test can hand in its own
        // log writer and read it afterwards.
        var app = PublisherApp.Build(new PublisherOptions { Urls = "http://127.0.0.1:0", Root = root.Path, RequestLog = log });
        await app.StartAsync();
        try
        {
            using var client = new HttpClient { BaseAddress = new Uri(PublisherApp.BaseUrl(app)) };
            using var health = await client.GetAsync("/health");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("ok", await health.Content.ReadAsStringAsync());
            await client.GetStringAsync("/ads/flags.json?t=5");
        }
        finally
        {
            // The server is stopped before the log is read, so no request is still under way when
            // the lines are counted.
            await app.StopAsync();
            await app.DisposeAsync();
        }
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("GET /health 200", lines[0]);
        Assert.Contains("GET /ads/flags.json?t=5 200", lines[1]);
        // AdIds is a key in the body of the flag document just fetched, so finding it in the log
        // would mean that a body had been written there.
        Assert.DoesNotContain("AdIds", log.ToString());
    }
}
