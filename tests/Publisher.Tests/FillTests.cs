/*
 * Drives the fill route from request to creative, picture and landing page, and checks its
 * refusals, its seeded randomness and the flag document. Each test builds its own FixtureRoot and
 * starts a server on it, so the rates and creatives are known exactly. The root is declared first,
 * and since disposal runs in reverse, the server stops before its folder is deleted.
 */
using System.Net;
using System.Text.Json;

namespace Ridgehaul.Publisher.Tests;

/// <summary>The networks' fill endpoints and the files they point at, on the small fixture folder.</summary>
public class FillTests
{
    [Theory]
    [InlineData(false, "max", "interstitial", HttpStatusCode.OK)]
    [InlineData(false, "max", "banner", HttpStatusCode.OK)]
    [InlineData(false, "admob", "rewarded", HttpStatusCode.NoContent)]
    [InlineData(true, "max", "appopen", HttpStatusCode.InternalServerError)]
    [InlineData(true, "admob", "interstitial", HttpStatusCode.InternalServerError)]
    public async Task A_network_fills_answers_no_fill_or_fails_by_its_rates(bool failing, string network, string format, HttpStatusCode expected)
    {
        using var root = new FixtureRoot();
        // A null networks file leaves the server with the folder's networks.json, where max fills
        // at rate 1 and admob at rate 0; the failing file sets both error rates to 1.
        await using var server = await RunningPublisher.Start(root.Path, failing ? root.FailingNetworks : null);

        using var response = await server.Client.GetAsync($"/ads/{network}/fill?unit=unit-1&format={format}");

        // The InternalServerError rows stand for either 500 or 503. They return here because the
        // header and body checks below hold for answered requests.
        if (expected == HttpStatusCode.InternalServerError)
        {
            Assert.True(response.StatusCode is HttpStatusCode.InternalServerError or HttpStatusCode.ServiceUnavailable, $"{response.StatusCode}");
            return;
        }
        Assert.Equal(expected, response.StatusCode);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        // A 204 carries no body, so parsing it as JSON would throw.
        if (expected != HttpStatusCode.OK) return;

        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var ad = body.RootElement;
        // The fixture has one creative for banners and one for the full-screen formats, so the
        // format alone settles which id, timings and addresses must come back.
        var banner = format == "banner";
        Assert.Equal(banner ? "strip" : "big", ad.GetProperty("id").GetString());
        Assert.Equal(banner ? 0 : 4, ad.GetProperty("secondsBeforeClose").GetSingle());
        Assert.Equal(banner ? 0 : 9, ad.GetProperty("rewardedSeconds").GetSingle());
        // Both addresses are absolute and on the server the request went to.
        var picture = new Uri(ad.GetProperty("pictureUrl").GetString()!);
        var click = new Uri(ad.GetProperty("clickUrl").GetString()!);
        Assert.Equal(server.BaseUrl + (banner ? "/creatives/strip.png" : "/creatives/big.png"), picture.ToString());
        Assert.Equal(server.BaseUrl + (banner ? "/promo/strip" : "/promo/big"), click.ToString());

        using var png = await server.Client.GetAsync(picture);
        Assert.Equal(HttpStatusCode.OK, png.StatusCode);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        // Both fixture pictures hold the same bytes, so it is the address check above that tells
        // strip.png from big.png; this one shows that the file arrives unchanged.
        Assert.Equal(File.ReadAllBytes(Path.Combine(root.Path, "creatives", banner ? "strip.png" : "big.png")), await png.Content.ReadAsByteArrayAsync());

        var page = await server.Client.GetStringAsync(click);
        Assert.Contains("This is a sample ad served by the Ridgehaul publisher server.", page);
        // The title "Big <Ad>" contains markup characters on purpose: the page must show it
        // encoded, while the JSON test data keeps it raw.
        Assert.Contains(banner ? "<title>Strip</title>" : "<title>Big &lt;Ad&gt;</title>", page);
    }

    /// <summary>
    /// An unknown network or format, or a missing format, gives 404. A missing or blank unit gives
    /// 400, and so does a size sent with interstitial. A banner size that no creative has, such as
    /// 999x999 against the fixture's 320x50, is a valid question without an ad and gives 204.
    /// </summary>
    [Theory]
    [InlineData("/ads/other/fill?unit=u&format=banner", HttpStatusCode.NotFound)]
    [InlineData("/ads/max/fill?unit=u&format=video", HttpStatusCode.NotFound)]
    [InlineData("/ads/max/fill?unit=u", HttpStatusCode.NotFound)]
    [InlineData("/ads/max/fill?format=banner", HttpStatusCode.BadRequest)]
    [InlineData("/ads/admob/fill?unit=%20&format=rewarded", HttpStatusCode.BadRequest)]
    [InlineData("/ads/max/fill?unit=u&format=interstitial&size=320x50", HttpStatusCode.BadRequest)]
    [InlineData("/ads/max/fill?unit=u&format=banner&size=999x999", HttpStatusCode.NoContent)]
    [InlineData("/creatives/..%2Fadflags.json", HttpStatusCode.NotFound)]
    [InlineData("/creatives/..%2F..%2Fcreatives.json", HttpStatusCode.NotFound)]
    [InlineData("/creatives/%2E%2E/adflags.json", HttpStatusCode.NotFound)]
    [InlineData("/creatives/absent.png", HttpStatusCode.NotFound)]
    [InlineData("/promo/nobody", HttpStatusCode.NotFound)]
    public async Task Requests_for_what_is_not_there_are_refused(string path, HttpStatusCode expected)
    {
        using var root = new FixtureRoot();
        await using var server = await RunningPublisher.Start(root.Path);

        using var response = await server.Client.GetAsync(path);

        Assert.Equal(expected, response.StatusCode);
        // AdIds is the top member of adflags.json, so finding it in a body would mean that one of
        // the encoded paths had reached the file outside the creatives folder.
        Assert.DoesNotContain("AdIds", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_seeded_network_answers_the_same_sequence_on_every_start()
    {
        using var root = new FixtureRoot();
        // Rates between 0 and 1 make the outcome depend on the random draws, which the seed fixes
        // for max. Latency stays at 2 ms or less to keep the 24 requests quick.
        root.Write("networks.json", """
            {
              "max": { "fillRate": 0.5, "errorRate": 0.3, "latencyMs": { "min": 0, "max": 2 }, "seed": 7 },
              "admob": { "fillRate": 1, "errorRate": 0, "latencyMs": { "min": 0, "max": 0 } }
            }
            """);

        // Each call starts a new server on the same folder, so the draws begin again from the
        // seed. The requests go one after another, because overlapping ones could take their draws
        // in a different order.
        async Task<string> Sequence()
        {
            await using var server = await RunningPublisher.Start(root.Path);
            var statuses = new List<int>();
            for (var i = 0; i < 24; i++)
            {
                using var response = await server.Client.GetAsync("/ads/max/fill?unit=u&format=interstitial");
                statuses.Add((int)response.StatusCode);
            }
            return string.Join(" ", statuses);
        }

        var first = await Sequence();
        Assert.Equal(first, await Sequence());
        // Without these three checks the comparison would also pass if the network gave one answer
        // throughout. "50" matches 500 as well as 503, and neither 200 nor 204 contains it.
        Assert.Contains("200", first);
        Assert.Contains("204", first);
        Assert.Contains("50", first);
    }

    [Fact]
    public async Task The_flag_document_is_the_folders_file_as_it_stands_now()
    {
        using var root = new FixtureRoot();
        await using var server = await RunningPublisher.Start(root.Path);

        var first = await server.Client.GetStringAsync("/ads/flags.json?t=1");
        // The file is replaced while the server runs, and the second answer must equal the new
        // text exactly, so neither a copy read at the start nor a reformatted document would pass.
        root.Write("adflags.json", """{ "AdIds": [] }""");
        var second = await server.Client.GetStringAsync("/ads/flags.json?t=2");

        Assert.Contains("com.example.one", first);
        Assert.Equal("""{ "AdIds": [] }""", second);
    }
}
