/*
 * Checks how the HTTP fill source turns a publisher server's answers into a creative or an error
 * code, and which picture addresses it will download. Each test scripts the fault server's reply,
 * sends a request through a new source and compares the result and the targets the server was
 * asked for. The server's address goes through the static PublisherAddress, which the constructor
 * sets and Dispose resets, so that it does not leak into other tests.
 */
using System.Net;
using System.Net.Sockets;
using Ridgehaul.Game.Tests.Web;
using Ridgehaul.Platform.Ads;
using Ridgehaul.Platform.Ads.Max;
using Ridgehaul.Platform.Publisher;

namespace Ridgehaul.Game.Tests.Ads;

public sealed class PublisherFillSourceTests : IDisposable
{
    /// <summary>
    /// Both waits lie outside the accepted range: 99 s comes out as 30 and 0 s as 1.
    /// </summary>
    const string Creative = """{"id":"max-1","title":"Mud Kings","pictureUrl":"http://127.0.0.1/p.png","clickUrl":"https://example.org/mud","secondsBeforeClose":99,"rewardedSeconds":0}""";

    readonly FaultServer _server = new();
    readonly Harness _game = new();

    public PublisherFillSourceTests() => PublisherAddress.Base = _server.Base;

    public void Dispose()
    {
        PublisherAddress.Reset();
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// The 10 s limit turns a request that never completes into a failed test. The default unit
    /// holds a space and a slash, to show that both are escaped in the query.
    /// </summary>
    static Task<AdFill> Request(PublisherFillSource source, string unit = "unit one/1") =>
        source.RequestAsync(MaxAds.NetworkSegment, AdFormat.Rewarded, unit, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));

    [Fact]
    public async Task A_fill_asks_the_network_endpoint_for_the_unit_and_format_and_clamps_the_waits()
    {
        _server.Reply = _ => Fault.Json(Creative);
        var fill = await Request(new PublisherFillSource());

        Assert.Null(fill.Error);
        Assert.Equal(new AdCreative("max-1", "Mud Kings", "http://127.0.0.1/p.png", "https://example.org/mud", 30f, 1f), fill.Creative);
        Assert.Equal("/ads/max/fill?unit=unit%20one%2F1&format=rewarded", Assert.Single(_server.Asked));
    }

    /// <summary>
    /// The fourth body lacks the two waits and the fifth has a negative one. A missing or negative
    /// wait makes the answer invalid, whereas 0 and 99 are only clamped.
    /// </summary>
    [Theory]
    [InlineData(204, "", AdErrorCode.NoFill)]
    [InlineData(500, "it broke", AdErrorCode.ServerError)]
    [InlineData(200, "<html>not json</html>", AdErrorCode.InvalidResponse)]
    [InlineData(200, """{"id":"x","title":"t","pictureUrl":"","clickUrl":""}""", AdErrorCode.InvalidResponse)]
    [InlineData(200, """{"id":"x","title":"t","pictureUrl":"","clickUrl":"","secondsBeforeClose":-1,"rewardedSeconds":5}""", AdErrorCode.InvalidResponse)]
    [InlineData(200, "[1,2,3]", AdErrorCode.InvalidResponse)]
    public async Task Answers_that_carry_no_ad_become_the_matching_error(int status, string body, AdErrorCode expected)
    {
        _server.Reply = _ => Fault.Json(body, status);
        var fill = await Request(new PublisherFillSource());
        Assert.Null(fill.Creative);
        Assert.Equal(expected, fill.Error!.Code);
    }

    [Fact]
    public async Task A_silent_server_times_out_a_closed_port_is_a_network_error_and_offline_sends_nothing()
    {
        _server.Reply = _ => Fault.Silent;
        // A short timeout is passed in so that the test need not sit through the default one.
        Assert.Equal(AdErrorCode.Timeout, (await Request(new PublisherFillSource(TimeSpan.FromMilliseconds(300)))).Error!.Code);

        // Binding to port 0 finds a free port; once the probe stops, nothing listens there and a
        // connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var closed = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        PublisherAddress.Base = new Uri($"http://127.0.0.1:{closed}");
        Assert.Equal(AdErrorCode.NetworkError, (await Request(new PublisherFillSource())).Error!.Code);

        PublisherAddress.Base = _server.Base;
        PublisherAddress.Offline = true;
        // Offline is tested with the working server's address restored, so an unchanged count
        // shows that the setting alone held the request back.
        var before = _server.Asked.Count;
        Assert.Equal(AdErrorCode.Offline, (await Request(new PublisherFillSource())).Error!.Code);
        Assert.Equal(before, _server.Asked.Count);
    }

    [Fact]
    public async Task Pictures_come_only_from_web_addresses_and_within_the_size_limit()
    {
        var png = ScriptedFills.SmallPng();
        // One byte over the limit, the smallest size that must be refused.
        _server.Reply = target => Fault.Ok(target == "/big.png" ? new byte[PublisherFillSource.MaxPictureBytes + 1] : png);
        var source = new PublisherFillSource();
        Assert.Equal(png, await source.PictureAsync(new Uri(_server.Base, "/p.png").AbsoluteUri, CancellationToken.None));
        Assert.Null(await source.PictureAsync(new Uri(_server.Base, "/big.png").AbsoluteUri, CancellationToken.None));
        // The file exists and holds a valid picture, so the null can only come from its file
        // address.
        var file = Path.Combine(_game.DataDir, "p.png");
        File.WriteAllBytes(file, png);
        Assert.Null(await source.PictureAsync(new Uri(file).AbsoluteUri, CancellationToken.None));
        Assert.Equal(["/p.png", "/big.png"], _server.Asked);
    }
}
